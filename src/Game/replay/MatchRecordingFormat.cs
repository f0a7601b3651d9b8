/*
 * Turns a MatchRecording into bytes and back. Write and Read walk the same fields in the same
 * order with no tags or offsets, and WriteStart and ReadStart do so for the start state, so a
 * change on one side needs the same change on the other. Frames are stored as differences:
 * position and window size appear only when they change, and both sides carry the last values
 * along. Range checks sit on the reading side, where a refusal is either returned through Fail or
 * thrown as a FormatException; TryRead turns both into null with a reason.
 */
using System.Buffers.Binary;
using System.Text;

namespace RuvevEzarKicking.Replay;

/// <summary>
/// The recording's bytes, little-endian: "RVKR", the version byte, the build id (a length byte and
/// ASCII), the start state, the first window size, whether the pointer was held before the first frame, the frame count, then per frame a flag byte
/// (held, position follows, size follows), the presses and releases (a nibble each), the frame
/// time and, when flagged, the position and the new size. Reading checks every bound and refuses
/// anything short, long, out of order or out of range with a reason.
/// </summary>
public static class MatchRecordingFormat
{
    /// <summary>
    /// Read accepts this number alone, so a change of layout needs a new one.
    /// </summary>
    public const byte Version = 1;
    /// <summary>
    /// MatchRecorder stops against the same limit while it records. At 14 bytes for a frame that
    /// moves the pointer, there is room for about 18,700 frames.
    /// </summary>
    public const int MaxBytes = 256 * 1024;
    /// <summary>
    /// Must stay within 255, since the length is stored in one byte. BuildId adds 33 characters to
    /// the version, which leaves 95 for the version itself.
    /// </summary>
    public const int MaxBuildIdLength = 128;
    /// <summary>
    /// Also bounds the pointer's coordinates, in either sign. It has to fit the two bytes a size
    /// takes within a frame.
    /// </summary>
    public const int MaxWindowSide = 16384;
    /// <summary>A frame longer than this is a stall no window loop hands on as one frame.</summary>
    public const float MaxFrameSeconds = 10f;
    /// <summary>
    /// Compared with the sum of the frame times, which are real time and not slowed game time.
    /// </summary>
    public const double MaxMatchSeconds = 3600;
    public const float MaxWorldUnits = 1000f;

    private static ReadOnlySpan<byte> Magic => "RVKR"u8;
    /// <summary>
    /// One bit each, so they combine: 3 is a held pointer that also moved.
    /// </summary>
    private const byte HeldFlag = 1, PositionFlag = 2, SizeFlag = 4;

    public static byte[] Write(MatchRecording recording)
    {
        ArgumentNullException.ThrowIfNull(recording);
        var w = new Writer();
        w.Bytes(Magic);
        w.Byte(Version);
        var id = Encoding.ASCII.GetBytes(recording.BuildId);
        if (id.Length > MaxBuildIdLength) throw new ArgumentException("The build id is too long.", nameof(recording));
        w.Byte((byte)id.Length);
        w.Bytes(id);
        WriteStart(w, recording.Start);
        w.Int(recording.Width);
        w.Int(recording.Height);
        w.Byte(recording.HeldBefore ? (byte)1 : (byte)0);
        w.Int(recording.Frames.Count);
        // NaN differs from every number, so the first frame writes its position, which Read
        // demands.
        float x = float.NaN, y = float.NaN;
        // Starting from the header's size, the first frame carries a size only if it differs from
        // that.
        int width = recording.Width, height = recording.Height;
        foreach (var f in recording.Frames)
        {
            // A change in one coordinate writes both.
            var moved = f.X != x || f.Y != y;
            var resized = f.Width != width || f.Height != height;
            w.Byte((byte)((f.Held ? HeldFlag : 0) | (moved ? PositionFlag : 0) | (resized ? SizeFlag : 0)));
            // Two presses and one release give 0x12. A nibble ends at 15, and MatchRecorder drops
            // a match with a frame above that.
            w.Byte((byte)((f.Presses & 0xF) | (f.Releases << 4)));
            w.Float(f.DeltaTime);
            if (moved)
            {
                w.Float(f.X);
                w.Float(f.Y);
                (x, y) = (f.X, f.Y);
            }
            if (resized)
            {
                w.UShort((ushort)f.Width);
                w.UShort((ushort)f.Height);
                (width, height) = (f.Width, f.Height);
            }
        }
        return w.ToArray();
    }

    /// <summary>Reads a recording; null with the reason when the bytes are not one this version can trust.</summary>
    public static MatchRecording? TryRead(ReadOnlySpan<byte> bytes, out string error)
    {
        try
        {
            return Read(bytes, out error);
        }
        catch (FormatException e)
        {
            // Reader, ReadStart and the range checks throw from any depth; this gives them the
            // same outcome as Fail.
            error = e.Message;
            return null;
        }
    }

    private static MatchRecording? Read(ReadOnlySpan<byte> bytes, out string error)
    {
        error = "";
        // Checked before any parsing, so the limit also bounds the work and memory spent below.
        if (bytes.Length > MaxBytes) return Fail($"The recording is {bytes.Length} bytes; at most {MaxBytes} are taken.", out error);
        var r = new Reader(bytes);
        // Input under four bytes fails inside Take and is reported as ending early.
        if (!r.Take(4).SequenceEqual(Magic)) return Fail("Not a match recording.", out error);
        var version = r.Byte();
        if (version != Version) return Fail($"Recording version {version} is not read by this build (it reads {Version}).", out error);
        var idLength = r.Byte();
        if (idLength > MaxBuildIdLength) return Fail("The build id is too long.", out error);
        var idBytes = r.Take(idLength);
        // The range leaves out the space as well as control characters.
        foreach (var b in idBytes)
            if (b is < 0x21 or > 0x7E) return Fail("The build id is not printable ASCII.", out error);
        var start = ReadStart(ref r);
        var width = r.Int();
        var height = r.Int();
        CheckSize(width, height);
        var heldBefore = r.Flag();
        var count = r.Int();
        // Catches negative counts too, before the count sizes an array.
        if (count < 1) return Fail("The recording has no frames.", out error);
        // every frame takes at least six bytes, so a count beyond what is left is a lie
        if (count > r.Left / 6) return Fail($"The recording claims {count} frames but holds at most {r.Left / 6}.", out error);

        // The size limit and six bytes a frame keep this below 43,691 entries.
        var frames = new ReplayFrame[count];
        // These live outside the loop because a frame without the flag repeats the previous
        // frame's value.
        float x = 0f, y = 0f;
        int w = width, h = height;
        var held = heldBefore;
        double total = 0;
        for (var i = 0; i < count; i++)
        {
            var flags = r.Byte();
            if ((flags & ~(HeldFlag | PositionFlag | SizeFlag)) != 0) throw Bad(i, "has unknown flags");
            var counts = r.Byte();
            var dt = r.Float();
            if (!float.IsFinite(dt) || dt < 0f || dt > MaxFrameSeconds) throw Bad(i, $"has the frame time {dt}");
            total += dt;
            if (total > MaxMatchSeconds) throw Bad(i, $"runs past {MaxMatchSeconds} s of real time");
            if ((flags & PositionFlag) != 0)
            {
                x = r.Float();
                y = r.Float();
            }
            else if (i == 0)
            {
                throw Bad(i, "has no pointer position");
            }
            if ((flags & SizeFlag) != 0)
            {
                w = r.UShort();
                h = r.UShort();
                CheckSize(w, h);
            }
            // Negative coordinates pass, so the pointer may lie outside the window.
            if (!float.IsFinite(x) || !float.IsFinite(y) || MathF.Abs(x) > MaxWindowSide || MathF.Abs(y) > MaxWindowSide)
                throw Bad(i, $"puts the pointer at ({x}, {y})");
            var nowHeld = (flags & HeldFlag) != 0;
            var presses = counts & 0xF;
            var releases = counts >> 4;
            // presses and releases alternate, from the previous frame's state to this one's
            var expected = nowHeld == held ? 0 : nowHeld ? 1 : -1;
            // Only the difference is fixed. From held to not held it must be -1: no press and one
            // release passes, as do one and two, but one and one is refused. With the state
            // unchanged the counts must be equal.
            if (presses - releases != expected) throw Bad(i, "has presses and releases out of order");
            held = nowHeld;
            frames[i] = new ReplayFrame(dt, (byte)presses, (byte)releases, nowHeld, x, y, w, h);
        }
        if (r.Left != 0) return Fail($"{r.Left} bytes follow the last frame.", out error);
        return new MatchRecording
        {
            BuildId = Encoding.ASCII.GetString(idBytes),
            Start = start,
            Width = width,
            Height = height,
            HeldBefore = heldBefore,
            Frames = frames,
        };
    }

    /// <summary>
    /// Takes 94 bytes. With the other header fields and the longest build id the header comes to
    /// 241, within the 256 that MatchRecorder sets aside; new fields use up that margin.
    /// </summary>
    private static void WriteStart(Writer w, ReplayStartState s)
    {
        w.UInt(s.RandomX); w.UInt(s.RandomY); w.UInt(s.RandomZ); w.UInt(s.RandomW);
        w.Float(s.Wind); w.Float(s.WindIntensityFactor); w.Float(s.WindInterval);
        w.Int(s.DifficultyIndex); w.Byte(s.DefaultPosition ? (byte)1 : (byte)0);
        w.Float(s.RangeXMax); w.Float(s.RangeXMin); w.Float(s.RangeYMax); w.Float(s.RangeYMin);
        w.Int(s.SlowMotionCount);
        // These bits are separate from the frame flags; ReadStart unpacks them by the same values.
        w.Byte((byte)((s.SlowMotionWanted ? 1 : 0) | (s.SlowMotionActive ? 2 : 0) | (s.KickInFlight ? 4 : 0)));
        w.Float(s.SlowMotionTimeCount);
        w.Float(s.BallX); w.Float(s.BallZ);
        w.Float(s.DistanceMinX); w.Float(s.DistanceMaxX); w.Float(s.DistanceMinZ); w.Float(s.DistanceMaxZ);
        w.Float(s.TimeScale);
        w.Double(s.PhysicsAccumulator);
    }

    /// <summary>
    /// The reader comes by ref because a copy would advance alone and leave Read at the old
    /// position. Initializers run in the order written, so reordering them changes which bytes each
    /// field gets.
    /// </summary>
    private static ReplayStartState ReadStart(ref Reader r)
    {
        var s = new ReplayStartState
        {
            RandomX = r.UInt(), RandomY = r.UInt(), RandomZ = r.UInt(), RandomW = r.UInt(),
            Wind = r.Float(), WindIntensityFactor = r.Float(), WindInterval = r.Float(),
            DifficultyIndex = r.Int(), DefaultPosition = r.Flag(),
            RangeXMax = r.Float(), RangeXMin = r.Float(), RangeYMax = r.Float(), RangeYMin = r.Float(),
            SlowMotionCount = r.Int(),
        };
        var motion = r.Byte();
        if ((motion & ~7) != 0) throw new FormatException("The slow-motion flags are damaged.");
        // The remaining fields wait for a second step because the flag byte lies between them and
        // the count.
        s = s with
        {
            SlowMotionWanted = (motion & 1) != 0, SlowMotionActive = (motion & 2) != 0, KickInFlight = (motion & 4) != 0,
            SlowMotionTimeCount = r.Float(),
            BallX = r.Float(), BallZ = r.Float(),
            DistanceMinX = r.Float(), DistanceMaxX = r.Float(), DistanceMinZ = r.Float(), DistanceMaxZ = r.Float(),
            TimeScale = r.Float(),
            PhysicsAccumulator = r.Double(),
        };
        // One nonzero word is enough; the record's default RandomW of 1 meets this.
        if ((s.RandomX | s.RandomY | s.RandomZ | s.RandomW) == 0) throw new FormatException("The generator's state is all zero.");
        World(s.Wind, "wind", 10 * MaxWorldUnits);
        Between(s.WindIntensityFactor, 0f, 10f, "wind factor");
        Between(s.WindInterval, 0.001f, 10f, "wind interval");
        if (s.DifficultyIndex is < 0 or > 16) throw new FormatException($"The ladder step {s.DifficultyIndex} is not one of 0 to 16.");
        World(s.RangeXMax, "placement range"); World(s.RangeXMin, "placement range");
        World(s.RangeYMax, "placement range"); World(s.RangeYMin, "placement range");
        if (s.SlowMotionCount is < 0 or > 1000) throw new FormatException($"The slow-motion count {s.SlowMotionCount} is out of range.");
        Between(s.SlowMotionTimeCount, 0f, 1000f, "slow-motion time");
        World(s.BallX, "ball spot"); World(s.BallZ, "ball spot");
        World(s.DistanceMinX, "distance range"); World(s.DistanceMaxX, "distance range");
        World(s.DistanceMinZ, "distance range"); World(s.DistanceMaxZ, "distance range");
        // Covers what SlowMotion sets by default: 0 when paused, 0.1 in slow motion and 1
        // otherwise.
        Between(s.TimeScale, 0f, 1f, "time scale");
        if (!double.IsFinite(s.PhysicsAccumulator) || s.PhysicsAccumulator < 0 || s.PhysicsAccumulator >= 1)
            throw new FormatException("The physics accumulator is out of range.");
        return s;
    }

    private static void World(float v, string what, float bound = MaxWorldUnits)
    {
        // The finite test is needed for NaN, which would pass the comparison.
        if (!float.IsFinite(v) || MathF.Abs(v) > bound) throw new FormatException($"The {what} {v} is out of range.");
    }

    /// <summary>
    /// Both ends are allowed.
    /// </summary>
    private static void Between(float v, float min, float max, string what)
    {
        if (!float.IsFinite(v) || v < min || v > max) throw new FormatException($"The {what} {v} is out of range.");
    }

    private static void CheckSize(int width, int height)
    {
        // Sizes within frames need this too, as two bytes can hold up to 65535.
        if (width is < 1 or > MaxWindowSide || height is < 1 or > MaxWindowSide)
            throw new FormatException($"The window size {width} x {height} is out of range.");
    }

    /// <summary>
    /// Frames count from 0 in the code and from 1 in the message.
    /// </summary>
    private static FormatException Bad(int frame, string what) => new($"Frame {frame + 1} {what}.");

    /// <summary>
    /// Sets the reason and yields null together, so Read can refuse in one return statement.
    /// </summary>
    private static MatchRecording? Fail(string why, out string error)
    {
        error = why;
        return null;
    }

    private ref struct Reader(ReadOnlySpan<byte> bytes)
    {
        private readonly ReadOnlySpan<byte> _bytes = bytes;
        private int _at;

        public readonly int Left => _bytes.Length - _at;

        public ReadOnlySpan<byte> Take(int n)
        {
            // Comparing with Left avoids the overflow that adding n to the position could cause. A
            // refused call leaves the position unchanged.
            if (n < 0 || n > Left) throw new FormatException("The recording ends early.");
            // A view into the caller's bytes, not a copy.
            var s = _bytes.Slice(_at, n);
            _at += n;
            return s;
        }

        public byte Byte() => Take(1)[0];
        /// <summary>
        /// Other values are refused, so each flag has just one valid encoding.
        /// </summary>
        public bool Flag() => Byte() switch { 0 => false, 1 => true, _ => throw new FormatException("A flag byte is damaged.") };
        public ushort UShort() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
        public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
        public uint UInt() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
        public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
        public double Double() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));
    }

    /// <summary>
    /// A class, so WriteStart can take it by value and still append to the same stream.
    /// </summary>
    private sealed class Writer
    {
        private readonly MemoryStream _stream = new();
        /// <summary>
        /// Reused by each number written; eight bytes fit the largest, a double, and only the bytes
        /// just filled are copied out.
        /// </summary>
        private readonly byte[] _scratch = new byte[8];

        public void Bytes(ReadOnlySpan<byte> b) => _stream.Write(b);
        public void Byte(byte b) => _stream.WriteByte(b);
        public void UShort(ushort v) { BinaryPrimitives.WriteUInt16LittleEndian(_scratch, v); _stream.Write(_scratch, 0, 2); }
        public void Int(int v) { BinaryPrimitives.WriteInt32LittleEndian(_scratch, v); _stream.Write(_scratch, 0, 4); }
        public void UInt(uint v) { BinaryPrimitives.WriteUInt32LittleEndian(_scratch, v); _stream.Write(_scratch, 0, 4); }
        public void Float(float v) { BinaryPrimitives.WriteSingleLittleEndian(_scratch, v); _stream.Write(_scratch, 0, 4); }
        public void Double(double v) { BinaryPrimitives.WriteDoubleLittleEndian(_scratch, v); _stream.Write(_scratch, 0, 8); }
        public byte[] ToArray() => _stream.ToArray();
    }
}
