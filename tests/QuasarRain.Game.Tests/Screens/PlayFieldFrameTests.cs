/*
 * Checks from two sides that the HUD strip and the ships do not overlap. The first test starts a
 * match and measures the strip and its parts in the UI; the second works out from the ship content
 * how high each sprite can reach, without starting a match. Both rely on
 * GameplayHudBuilder.StripHeight, so a new height affects both.
 */
using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Game.Tests.Content;
using QuasarRain.Player;
using QuasarRain.Screens;

namespace QuasarRain.Game.Tests.Screens;

/// <summary>The HUD lives in its own strip and the ship stays out of it.</summary>
public sealed class PlayFieldFrameTests
{
    [Fact]
    public void Score_hearts_and_pause_sit_inside_the_strip_which_covers_the_field_under_it()
    {
        using var w = new WiredScene();
        w.Screens.StartButton.Press();
        w.Host.RunSeconds(1);
        var hud = w.Screens.Hud;
        var strip = hud.Screen.SceneObject.Find("HudStrip")!;
        var stripRect = strip.Rect().WorldRect;
        Assert.Equal(GameplayHudBuilder.StripHeight, stripRect.Height, 3);
        Assert.Equal(UiSystem.TargetWidth, stripRect.Width, 3);
        // Full alpha is required so that nothing shows through the strip.
        Assert.Equal(1f, strip.GetComponent<Image>()!.Color.A);
        foreach (var part in new[] { hud.Score.SceneObject, hud.HitPoints, hud.PauseButton.SceneObject })
        {
            var r = part.Rect().WorldRect;
            Assert.True(r.Y >= 0f && r.Bottom <= GameplayHudBuilder.StripHeight, $"{part.Name} at {r} leaves the strip");
        }
    }

    [Fact]
    public void No_ship_can_fly_under_the_strip()
    {
        using var w = new WiredScene();
        // Turns the strip height from pixels into world units and takes it down from world Y 5;
        // 100 pixels at 100 per unit would put the edge at 4.
        float stripBottom = 5f - GameplayHudBuilder.StripHeight / Sprite.DefaultPixelsPerUnit;
        int ships = 0;
        foreach (var path in Directory.GetFiles(ContentFolder.PathOf("spaceships"), "*.json"))
        {
            // Content files may hold comments and trailing commas, which the default JSON options
            // reject. Files without a sprite are skipped and not counted.
            if (!System.Text.Json.JsonDocument.Parse(File.ReadAllText(path), new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true }).RootElement.TryGetProperty("sprite", out var field)) continue;
            string name = field.GetString()!;
            var sprite = SpriteAtlas.Current.Find(name)!;
            // Pivot.Y is the fraction of the height below the ship's position, so the rest lies
            // above it: a height of 1.2 with pivot 0.5 adds 0.6.
            float top = PlayerMovements.DefaultMaxPosY + sprite.WorldSize.Y * (1f - sprite.Pivot.Y);
            Assert.True(top <= stripBottom, $"{name} reaches {top}, the strip starts at {stripBottom}");
            ships++;
        }
        // Keeps the test from passing when few or no files were checked.
        Assert.True(ships >= 10);
    }
}
