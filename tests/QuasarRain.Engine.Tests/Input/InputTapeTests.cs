/*
 * Checks that input recorded frame by frame plays back exactly, and that damaged data is refused
 * with InvalidDataException. Fill makes varied frames, a Recorder takes them with their deltas,
 * Seal yields the deflated pieces, and a Player steps through them with Next and Apply. Playback
 * applies the frames in order to a single InputState. Frames are compared through the bytes that
 * WriteFrame produces.
 */
using System.Numerics;
using QuasarRain.Engine;
using Xunit;

namespace QuasarRain.Engine.Tests.Input;

public class InputTapeTests
{
    /// <summary>Fills a frame the way a host would, with a bit of everything on some frames.</summary>
    private static void Fill(InputState input, int frame, Random random)
    {
        input.BeginFrame();
        // Each input repeats with its own period, so the frames differ in many combinations: Left
        // is down for 3 frames of 7, Space for 1 of 50, and the mouse is held for 60 of 90.
        input.SetKey(Key.Left, frame % 7 < 3);
        input.SetKey(Key.Space, frame % 50 == 0);
        input.SetButton(PadButton.South, frame % 31 == 0);
        bool held = frame % 90 < 60;
        var at = new Vector2(random.Next(0, 270), random.Next(0, 480)) * (frame % 3 == 0 ? 1f : 0.5f);
        input.SetMouse(at, held, clickedWithinFrame: frame % 97 == 0);
        if (held) input.AddPointer(new Pointer { Id = 0, Position = at, Delta = new Vector2(0.25f, -1), Began = frame % 90 == 0 });
        if (frame % 13 == 0) input.AddTypedChar('q');
        if (frame % 17 == 0) input.Wheel = -1;
        input.LeftStick = frame % 5 == 0 ? new Vector2(0.5f, -0.25f) : Vector2.Zero;
        input.DeriveActions();
    }

    private static byte[] Bytes(InputState input)
    {
        using var stream = new MemoryStream();
        // Disposing the writer flushes it before the bytes are taken; leaveOpen keeps that from
        // closing the stream.
        using (var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true)) input.WriteFrame(writer);
        return stream.ToArray();
    }

    [Fact]
    public void A_played_tape_gives_back_every_frame_its_delta_and_its_focus_changes()
    {
        var random = new Random(4);
        var live = new InputState();
        using var recorder = new InputTape.Recorder();
        var expected = new List<(byte[] Input, float Delta, bool? Focus, bool Pressed)>();
        for (int frame = 1; frame <= 600; frame++)
        {
            Fill(live, frame, random);
            float delta = frame % 40 == 0 ? 0.0213f : 1f / 60f;
            bool? focus = frame == 200 ? true : frame == 260 ? false : null;
            // Reported before Record, so that the change belongs to this frame: true at 200, false
            // at 260, null elsewhere.
            if (focus is { } f) recorder.FocusChanged(f);
            recorder.Record(delta, live);
            expected.Add((Bytes(live), delta, focus, live.WasPressed(Key.Space)));
            // Sealed in pieces, as at the end of each match: the frames run on across them.
            if (frame is 250 or 251 or 433) recorder.Seal();
        }

        // The seals leave pieces of 250, 1, 182 and 167 frames. The last Seal hands over all of
        // them, and the player runs across the joins with the total count.
        using var player = new InputTape.Player(recorder.Seal(), recorder.Frames);
        var replayed = new InputState();
        foreach (var frame in expected)
        {
            Assert.True(player.Next());
            player.Apply(replayed);
            Assert.Equal(frame.Delta, player.Delta);
            Assert.Equal(frame.Focus, player.Focus);
            Assert.Equal(frame.Input, Bytes(replayed));
            Assert.Equal(frame.Pressed, replayed.WasPressed(Key.Space));
        }
        Assert.False(player.Next());
        Assert.True(player.Finished);
    }

    [Fact]
    public void A_still_frame_costs_one_byte_before_deflating()
    {
        var input = new InputState();
        using var recorder = new InputTape.Recorder();
        input.BeginFrame();
        input.SetMouse(new Vector2(10, 10), held: false);
        recorder.Record(1f / 60f, input);
        // Holds whatever the first frame cost, as the mouse moved in it; the 100 repeats after it
        // may add one byte each.
        int first = recorder.RawBytes;
        for (int i = 0; i < 100; i++)
        {
            input.BeginFrame();
            input.SetMouse(new Vector2(10, 10), held: false);
            recorder.Record(1f / 60f, input);
        }
        Assert.Equal(first + 100, recorder.RawBytes);
    }

    /// <summary>
    /// Each row takes a good tape and its frame count, 300 here, and returns a pair that no longer
    /// fits: half the data, 305 frames claimed, bytes of another kind, no data, or a count of -1.
    /// </summary>
    public static TheoryData<string, Func<byte[], int, (byte[], int)>> Damages => new()
    {
        { "cut short", (tape, frames) => (tape[..(tape.Length / 2)], frames) },
        { "more frames claimed than held", (tape, frames) => (tape, frames + 5) },
        { "not deflated", (tape, frames) => (Enumerable.Repeat((byte)0xEE, 64).ToArray(), frames) },
        { "empty", (_, frames) => ([], frames) },
        { "negative count", (tape, _) => (tape, -1) },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_tape_is_refused_with_a_reason(string damage, Func<byte[], int, (byte[], int)> spoil)
    {
        var input = new InputState();
        using var recorder = new InputTape.Recorder();
        var random = new Random(1);
        for (int frame = 1; frame <= 300; frame++)
        {
            Fill(input, frame, random);
            recorder.Record(1f / 60f, input);
        }
        var (tape, frames) = spoil(recorder.Seal()[0], recorder.Frames);
        var target = new InputState();
        // The whole playback is inside, because the damage may show in the constructor or only
        // once the frames are read.
        var e = Assert.Throws<InvalidDataException>(() =>
        {
            using var player = new InputTape.Player([tape], frames);
            while (player.Next()) player.Apply(target);
        });
        Assert.False(string.IsNullOrWhiteSpace(e.Message), damage);
    }

    [Fact]
    public void A_frame_with_a_number_that_is_not_finite_is_refused()
    {
        var input = new InputState();
        input.BeginFrame();
        input.SetMouse(new Vector2(float.NaN, 3), held: true);
        // Writing lets the NaN through; the refusal comes from ReadFrame.
        var bytes = Bytes(input);
        Assert.Throws<InvalidDataException>(() => new InputState().ReadFrame(new BinaryReader(new MemoryStream(bytes))));
    }
}
