using System.Numerics;
using QuasarRain.Engine;
using KeyboardKey = Raylib_cs.KeyboardKey;
using Rl = Raylib_cs.Raylib;

namespace QuasarRain.Desktop.Replays;

/// <summary>
/// A replay in the window: the tape plays at ×1, ×2 or ×4 (keys 1, 2, 4), Space pauses, the right arrow
/// steps one frame while paused, Escape ends it. The matches before the kept one are skipped through
/// without drawing. The game's own input comes from the tape, so these keys are read from the window.
/// </summary>
internal sealed class ReplayViewer
{
    private const int SkipLeadFrames = 120;
    private const double SkipBudgetSeconds = 0.012;

    private readonly ReplayPlayback _playback;
    private readonly Runtime _runtime;
    private readonly int _skipUntil;
    private int _speed = 1;
    private bool _paused;
    private bool _over;
    private string _line = "";
    private int _lineState = int.MinValue;

    public ReplayViewer(ReplayPlayback playback, Runtime runtime)
    {
        _playback = playback;
        _runtime = runtime;
        var kept = playback.File.Last;
        _skipUntil = playback.File.Matches.Count > 1 ? Math.Max(0, kept.StartFrame - SkipLeadFrames) : 0;
        runtime.DrawStage += DrawOverlay;
    }

    /// <summary>One displayed frame; false when the player ends the replay (or a capture reaches its end).</summary>
    public bool Frame(bool capture)
    {
        if (!capture && Rl.IsKeyPressed(KeyboardKey.Escape)) return false;
        if (capture)
        {
            if (!_playback.Step(_runtime)) return false;
            return true;
        }
        if (_playback.Tape.Frame < _skipUntil)
        {
            Skip();
            return true;
        }
        if (Rl.IsKeyPressed(KeyboardKey.One)) _speed = 1;
        if (Rl.IsKeyPressed(KeyboardKey.Two)) _speed = 2;
        if (Rl.IsKeyPressed(KeyboardKey.Four)) _speed = 4;
        if (Rl.IsKeyPressed(KeyboardKey.Space)) _paused = !_paused;
        int steps = _over ? 0 : _paused ? (Rl.IsKeyPressed(KeyboardKey.Right) ? 1 : 0) : _speed;
        if (steps == 0)
        {
            _runtime.Redraw();
            return true;
        }
        var renderer = _runtime.Renderer;
        for (int i = 0; i < steps && !_over; i++)
        {
            // Only the last frame of a fast-forward is drawn.
            _runtime.Renderer = i == steps - 1 ? renderer : null;
            if (!_playback.Step(_runtime)) _over = true;
        }
        _runtime.Renderer = renderer;
        if (_over) _runtime.Redraw();
        return true;
    }

    private void Skip()
    {
        var renderer = _runtime.Renderer;
        _runtime.Renderer = null;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (_playback.Tape.Frame < _skipUntil
               && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds < SkipBudgetSeconds)
        {
            if (!_playback.Step(_runtime))
            {
                _over = true;
                break;
            }
        }
        _runtime.Renderer = renderer;
        _runtime.Redraw();
    }

    private void DrawOverlay()
    {
        var file = _playback.File;
        var tape = _playback.Tape;
        bool skipping = tape.Frame < _skipUntil;
        // The strip's words change a few times a replay: the text is made only then.
        int state = skipping ? 100 * tape.Frame / Math.Max(1, _skipUntil)
            : _over ? -1 : -1000 * _playback.CurrentMatch - 10 * _speed - (_paused ? 1 : 2);
        if (state != _lineState || _line.Length == 0)
        {
            _lineState = state;
            if (skipping)
                _line = $"REPLAY  skipping to match {file.Matches.Count}...  {state}%";
            else if (_over)
                _line = _playback.Damage is not null ? "REPLAY  stopped: the tape is damaged"
                      : _playback.Mismatch is not null ? "REPLAY  ended: NOT as recorded"
                      : _playback.Verified ? "REPLAY  ended as recorded  (Esc)" : "REPLAY  over  (Esc)";
            else
                _line = $"REPLAY  x{_speed}{(_paused ? "  PAUSED" : "")}  match {_playback.CurrentMatch}/{file.Matches.Count}";
        }
        _runtime.InterfaceDraw.AddOverlayText(new Vector2(0, 468), new Vector2(270, 12), new Color(0, 0, 0, 0.6f), _line, new Color(1, 0.85f, 0.3f, 1));
    }
}
