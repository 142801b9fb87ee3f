/*
 * Registers the bonus template, then builds the score object and hands it the HUD text before
 * adding it to the scene.
 */
using QuasarRain.Match.Score;

namespace QuasarRain.Content;

/// <summary>The score system, its floating "+n" bonus and the HUD's score text.</summary>
public static class ScoreSceneInstaller
{
    public static readonly SceneInstaller Installer = new("Score",
        RegisterTemplates: static templates => templates.Register(ScoreBonus.Template),
        AddManagers: AddManagers);

    private static void AddManagers(GameScene.Context context)
    {
        var o = new Engine.SceneObject(nameof(ScoreSystem));
        var score = o.AddComponent<ScoreSystem>();
        // Null while no screens are built, so they must come first.
        score._scoreText = ScreensSceneInstaller.Current?.ScoreText;
        context.Runtime.Scene.Add(o);
    }
}
