using System.IO.Compression;

namespace QuasarRain.Engine;

/// <summary>
/// A run's input, frame by frame: the frame's real delta, a focus change raised before it, and the
/// whole device state its input source produced. Played back into a runtime with the same seed and
/// records, it repeats the run exactly. Each frame is stored against the one before it (only what
/// changed is non-zero), then deflated.
/// </summary>
public static class InputTape
{
    private const byte DeltaChanged = 1, InputChanged = 2, FocusEvent = 4, FocusBackground = 8;

    /// <summary>Records frames; <see cref="Compress"/> gives the tape so far at any time.</summary>
    public sealed class Recorder : IDisposable
    {
        // Room for a long match up front, so recording does not allocate while it runs.
        private const int InitialCapacity = 1 << 20;

        private byte[] _raw = new byte[InitialCapacity];
        private int _length;
        private readonly List<byte[]> _chunks = new();
        // Where a piece is deflated, kept between pieces and as big as the frames it packs (a deflated
        // piece is never much bigger than its input, and play input packs only to about half): only
        // the finished piece is a new array.
        private readonly MemoryStream _packed = new(InitialCapacity + 4096);
        private readonly MemoryStream _frame = new(InputState.MaxFrameBytes);
        private readonly BinaryWriter _frameWriter;
        private readonly byte[] _previous = new byte[InputState.MaxFrameBytes];
        private int _previousLength;
        private float _previousDelta = float.NaN;
        private bool? _focus;

        public Recorder() => _frameWriter = new BinaryWriter(_frame);

        public void Dispose()
        {
            _frameWriter.Dispose();
            _packed.Dispose();
        }

        public int Frames { get; private set; }

        /// <summary>Bytes recorded since the last <see cref="Seal"/>, before deflating.</summary>
        public int RawBytes => _length;

        /// <summary>Notes a focus change the host raises before the next frame runs.</summary>
        public void FocusChanged(bool background) => _focus = background;

        /// <summary>Adds a frame: its (clamped) real delta and the input state its source filled.</summary>
        public void Record(float delta, InputState input)
        {
            _frame.SetLength(0);
            input.WriteFrame(_frameWriter);
            _frameWriter.Flush();
            var bytes = _frame.GetBuffer().AsSpan(0, (int)_frame.Length);
            byte flags = 0;
            if (BitConverter.SingleToInt32Bits(delta) != BitConverter.SingleToInt32Bits(_previousDelta)) flags |= DeltaChanged;
            if (!bytes.SequenceEqual(_previous.AsSpan(0, _previousLength))) flags |= InputChanged;
            if (_focus is { } background) flags |= (byte)(FocusEvent | (background ? FocusBackground : 0));
            Reserve(1 + 4 + 2 + bytes.Length / 8 + 1 + bytes.Length);
            _raw[_length++] = flags;
            if ((flags & DeltaChanged) != 0)
            {
                BitConverter.TryWriteBytes(_raw.AsSpan(_length), delta);
                _length += 4;
            }
            if ((flags & InputChanged) != 0)
            {
                // A mask of the bytes that differ from the frame before, then those bytes: a held key or
                // a still mouse costs nothing.
                _raw[_length++] = (byte)bytes.Length;
                _raw[_length++] = (byte)(bytes.Length >> 8);
                int mask = _length;
                int maskBytes = (bytes.Length + 7) / 8;
                _raw.AsSpan(mask, maskBytes).Clear();
                _length += maskBytes;
                for (int i = 0; i < bytes.Length; i++)
                {
                    byte x = (byte)(bytes[i] ^ (i < _previousLength ? _previous[i] : 0));
                    if (x == 0) continue;
                    _raw[mask + i / 8] |= (byte)(1 << (i % 8));
                    _raw[_length++] = x;
                }
                bytes.CopyTo(_previous);
                _previousLength = bytes.Length;
            }
            _previousDelta = delta;
            _focus = null;
            Frames++;
        }

        private void Reserve(int more)
        {
            if (_length + more <= _raw.Length) return;
            Array.Resize(ref _raw, Math.Max(_raw.Length * 2, _length + more));
        }

        /// <summary>
        /// Deflates the frames recorded since the last call into a piece of its own and returns every piece
        /// so far: the tape to this frame. Each piece is deflated once, so a long session pays at each
        /// match's end for that match only, and the raw frames go once deflated.
        /// </summary>
        public IReadOnlyList<byte[]> Seal()
        {
            if (_length == 0 && _chunks.Count > 0) return _chunks;
            _packed.SetLength(0);
            using (var deflate = new DeflateStream(_packed, CompressionLevel.Optimal, leaveOpen: true))
                deflate.Write(_raw, 0, _length);
            _chunks.Add(_packed.ToArray());
            _length = 0;
            return _chunks;
        }
    }

    /// <summary>Reads a tape back frame by frame.</summary>
    public sealed class Player : IDisposable
    {
        private readonly BinaryReader _in;
        private readonly int _frames;
        private readonly byte[] _current = new byte[InputState.MaxFrameBytes];
        private readonly byte[] _mask = new byte[(InputState.MaxFrameBytes + 7) / 8];
        private readonly MemoryStream _currentStream;
        private readonly BinaryReader _currentReader;
        private int _currentLength;
        private bool _haveInput;

        /// <param name="tape">What <see cref="Recorder.Seal"/> gave.</param>
        /// <param name="frames">How many frames the tape holds (stored beside it).</param>
        /// <exception cref="InvalidDataException">The tape is not one (it does not inflate, or is shorter or longer than its frames).</exception>
        public Player(IReadOnlyList<byte[]> tape, int frames)
        {
            if (frames < 0) throw new InvalidDataException("the tape's frame count is negative");
            _frames = frames;
            // The worst a frame can take, so a tampered tape cannot inflate without bound.
            long limit = (long)frames * (1 + 4 + 2 + InputState.MaxFrameBytes);
            var raw = new MemoryStream();
            try
            {
                var buffer = new byte[16384];
                foreach (var piece in tape)
                {
                    using var deflate = new DeflateStream(new MemoryStream(piece, writable: false), CompressionMode.Decompress);
                    int n;
                    while ((n = deflate.Read(buffer, 0, buffer.Length)) > 0)
                    {
                        if (raw.Length + n > limit) throw new InvalidDataException("the tape holds more than its frames");
                        raw.Write(buffer, 0, n);
                    }
                }
            }
            catch (IOException e)
            {
                throw new InvalidDataException($"the tape does not inflate: {e.Message}");
            }
            raw.Position = 0;
            _in = new BinaryReader(raw);
            _currentStream = new MemoryStream(_current, writable: false);
            _currentReader = new BinaryReader(_currentStream);
        }

        public void Dispose()
        {
            _in.Dispose();
            _currentReader.Dispose();
        }

        /// <summary>Frames played so far.</summary>
        public int Frame { get; private set; }

        public int Frames => _frames;

        public bool Finished => Frame >= _frames;

        /// <summary>The real delta of the frame just read.</summary>
        public float Delta { get; private set; }

        /// <summary>The focus change to raise before the frame just read runs, if any.</summary>
        public bool? Focus { get; private set; }

        /// <summary>Reads the next frame's header and input; false at the end of the tape.</summary>
        /// <exception cref="InvalidDataException">The frame is damaged.</exception>
        public bool Next()
        {
            if (Finished) return false;
            try
            {
                byte flags = _in.ReadByte();
                if ((flags & ~(DeltaChanged | InputChanged | FocusEvent | FocusBackground)) != 0) throw new InvalidDataException($"frame {Frame + 1} has unknown flags");
                if ((flags & DeltaChanged) != 0)
                {
                    float delta = _in.ReadSingle();
                    if (!float.IsFinite(delta) || delta < 0 || delta > 1) throw new InvalidDataException($"frame {Frame + 1} lasts {delta} s");
                    Delta = delta;
                }
                else if (Frame == 0) throw new InvalidDataException("the first frame has no delta");
                Focus = (flags & FocusEvent) != 0 ? (flags & FocusBackground) != 0 : null;
                if ((flags & InputChanged) != 0)
                {
                    int length = _in.ReadUInt16();
                    if (length > _current.Length) throw new InvalidDataException($"frame {Frame + 1} has {length} bytes of input");
                    int maskBytes = (length + 7) / 8;
                    for (int m = 0; m < maskBytes; m++) _mask[m] = _in.ReadByte();
                    for (int i = 0; i < length; i++)
                    {
                        byte before = i < _currentLength ? _current[i] : (byte)0;
                        _current[i] = (_mask[i / 8] & (1 << (i % 8))) != 0 ? (byte)(before ^ _in.ReadByte()) : before;
                    }
                    _currentLength = length;
                    _haveInput = true;
                }
                else if (!_haveInput) throw new InvalidDataException("the first frame has no input");
            }
            catch (EndOfStreamException)
            {
                throw new InvalidDataException($"the tape ends at frame {Frame + 1} of {_frames}");
            }
            Frame++;
            return true;
        }

        /// <summary>Puts the frame just read into <paramref name="input"/>.</summary>
        /// <exception cref="InvalidDataException">The frame's input is damaged.</exception>
        public void Apply(InputState input)
        {
            _currentStream.Position = 0;
            input.ReadFrame(_currentReader);
            if (_currentStream.Position != _currentLength) throw new InvalidDataException($"frame {Frame}'s input does not match its length");
        }
    }

    /// <summary>Records what <paramref name="inner"/> fills each frame.</summary>
    public sealed class RecordingSource(IInputSource inner, Recorder recorder) : IInputSource
    {
        public void Poll(InputState input, Runtime runtime)
        {
            inner.Poll(input, runtime);
            recorder.Record(runtime.Time.UnscaledDeltaTime, input);
        }
    }

    /// <summary>Fills each frame from the frame the host read with <see cref="Player.Next"/>.</summary>
    public sealed class PlaybackSource(Player player) : IInputSource
    {
        public void Poll(InputState input, Runtime runtime) => player.Apply(input);
    }
}
