using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Desktop;

/// <summary>
/// The command line's <c>--ship NAME</c>: every scene of the run lends that ship to the match, right after
/// the roster is built and before the player's ship is made from it. The loan is never saved, so the
/// stored selection is what the next run flies.
/// </summary>
public static class ShipChoice
{
    /// <summary>The roster's titles as the content has them, in roster order.</summary>
    public static IReadOnlyList<string> Titles(Runtime runtime)
    {
        var titles = new List<string>();
        if (GameContent.For(runtime).Ships is { } ships)
            foreach (var ship in ships) titles.Add(ship.Checked.Title);
        return titles;
    }

    /// <summary>The roster title <paramref name="name"/> stands for (any letter case), or null.</summary>
    public static string? Resolve(Runtime runtime, string name)
    {
        foreach (var title in Titles(runtime))
            if (string.Equals(title, name, StringComparison.OrdinalIgnoreCase)) return title;
        return null;
    }

    /// <summary>Builds scene 0 of this run with <paramref name="title"/> lent for every match.</summary>
    public static void Install(Runtime runtime, string title)
    {
        var lend = new SceneInstaller("Ship choice", AddManagers: context => Lend(context, title));
        var installers = new List<SceneInstaller>(SceneInstallers.All);
        int roster = installers.IndexOf(RosterInstaller.Installer);
        installers.Insert(roster + 1, lend);
        var list = installers.ToArray();
        runtime.RegisterScene(0, rt =>
        {
            GameScene.Build(rt, list, PoolList.FileName);
            // The scene's own build checks the templates only for the game's list of installers.
            GameContent.For(rt).CheckTemplates(rt.Statics<TemplateRegistry>(), rt.Log);
        });
    }

    private static void Lend(GameScene.Context context, string title)
    {
        var browser = context.Runtime.Scene.Services.Get<SpaceshipSystem>()?.Browser;
        if (browser is null || !browser.EnsureSelection()) return;
        for (int i = 0; i < browser.Spaceships.Count; i++)
        {
            if (browser.Browsed.Title == title)
            {
                browser.LendBrowsed();
                browser.WatchBrowsed();
                return;
            }
            browser.ShowSpaceship(next: true);
        }
        context.Runtime.Log.Warning($"The ship {title} is not in the roster; the match flies {browser.SpaceshipUsing.Title}.");
    }
}
