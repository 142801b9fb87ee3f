/*
 * Runs hand-made device snapshots through the mapper into a real interface and counts the clicks a
 * button receives. A test installs SnapshotSource as the runtime's input source, edits its Next
 * snapshot, and steps the host so that the reading is polled and acted on. Next keeps its values
 * between steps, so a test must clear a flag or key itself to release it.
 */
using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.Raylib;
using QuasarRain.Engine.Tests.UI;

namespace QuasarRain.Engine.Tests.Raylib;

/// <summary>Device readings through <see cref="InputMapper"/> into the interface, as the desktop runs it.</summary>
public class MappedInterfaceTests
{
    private sealed class SnapshotSource : IInputSource
    {
        public readonly InputMapper Mapper = new();
        /// <summary>
        /// Handed to the mapper unchanged at each Poll until the test edits it.
        /// </summary>
        public DeviceSnapshot Next = Blank();

        public static DeviceSnapshot Blank() => new()
        {
            Keys = new bool[(int)Key.Count], Buttons = new bool[(int)PadButton.Count],
            Viewport = LetterboxViewport.For(540, 960), MouseWindow = new Vector2(60, 50),   // target (30, 25)
        };

        public void Poll(InputState input, Runtime runtime) => Mapper.Map(Next, input);
    }

    [Fact]
    public void A_click_within_one_frame_presses_the_button_under_it()
    {
        using var f = new UiFixture();
        var source = new SnapshotSource();
        f.Rt.InputSource = source;
        var button = f.Button("a", new Vector2(20, 20));
        int clicks = 0;
        button.OnClick += () => clicks++;
        f.Host.Step();
        source.Next.MouseLeftClickedWithinFrame = true;
        f.Host.Step();
        // Left set, the flag would hand the mapper another click in each of the following frames.
        source.Next.MouseLeftClickedWithinFrame = false;
        f.Host.Run(2);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Alt_enter_leaves_the_focused_button_alone_and_enter_alone_presses_it()
    {
        using var f = new UiFixture();
        var source = new SnapshotSource();
        f.Rt.InputSource = source;
        var quit = f.Button("quit", new Vector2(20, 20));
        int clicks = 0;
        quit.OnClick += () => clicks++;
        // Enter presses the selected object, so the button needs the focus for both halves of the
        // test.
        f.Events.SetSelectedGameObject(quit.SceneObject);
        f.Host.Step();
        source.Next.AltHeld = true;
        source.Next.Keys[(int)Key.Enter] = true;
        f.Host.Step();
        // Alt goes up first while Enter stays down; that must not turn into a late press of the
        // button.
        source.Next.AltHeld = false;
        f.Host.Step();
        source.Next.Keys[(int)Key.Enter] = false;
        f.Host.Step();
        Assert.Equal(0, clicks);
        source.Next.Keys[(int)Key.Enter] = true;
        f.Host.Step();
        Assert.Equal(1, clicks);
    }
}
