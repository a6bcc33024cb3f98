using System.Buffers.Binary;
using System.Text;

namespace Foamride.Game;

/// <summary>
/// The ghost file, little-endian: "FRGH", a format version byte, the level number (u16), the hash of the
/// level's data (u64), the race time (f32, seconds), the split count (u16) and the splits (f32 each), the
/// sample stride (u8), the pose count (u32), the payload's length (u32), the payload, and an FNV-1a checksum
/// (u32) of everything before it.
/// <para>
/// The payload holds every stride-th pose (and the last one): a flag byte (1 when the rider's numbers follow),
/// then zig-zag varints of how much each number's change from the pose before has changed: the chair's
/// position in 1/4096 units and its rotation in 1/4096 steps of each quaternion part (read back, a point a
/// unit from the pivot lies within 5e-4 units of where it was), then the rider's root in the chair's frame
/// the same way. A seated rider does not move in the chair's frame, so its numbers are left out, and a chair
/// rolling on writes about one byte a number: a 90 s run (4,500 steps) fits in <see cref="MaxBytes"/> at
/// stride 1. Poses between kept ones (longer runs) are interpolated on reading.
/// </para>
/// </summary>
public static class GhostFile
{
    public const int MaxBytes = 64 * 1024;
    public const byte FormatVersion = 1;

    private const int MaxStride = 16;
    private const int MaxPoses = 1 << 20;
    private const float PositionScale = 4096f;
    private const float RotationScale = 4096f;
    private const int Channels = 14;
    private const int RiderChannels = 7;

    /// <summary>How far from where it was a rider may be read back: well inside a thousandth of a unit.</summary>
    private const float RiderSlack = 4e-4f;
    private static readonly byte[] Magic = "FRGH"u8.ToArray();

    /// <summary>The file's bytes at the finest stride that fits <see cref="MaxBytes"/>; null when none does (a run far too long).</summary>
    public static byte[]? Encode(GhostRun run)
    {
        if (run.Poses.Count == 0) throw new ArgumentException("A ghost needs at least one pose.", nameof(run));
        for (var stride = 1; stride <= MaxStride; stride++)
        {
            var bytes = Encode(run, stride);
            if (bytes.Length <= MaxBytes) return bytes;
        }
        return null;
    }

    public static byte[] Encode(GhostRun run, int stride)
    {
        var payload = new List<byte>(run.Poses.Count * 8);
        var values = new long[Channels];
        var channels = new Channel[Channels];
        var changes = new ulong[Channels];
        foreach (var index in KeptIndices(run.Poses.Count, stride))
        {
            Quantise(run.Poses[index], values, channels);
            for (var c = 0; c < Channels; c++) changes[c] = ZigZag(channels[c].Next(values[c]));
            // A seated rider keeps its pose in the chair's frame: its numbers are left out.
            var riderMoved = false;
            for (var c = RiderChannels; c < Channels; c++) riderMoved |= changes[c] != 0;
            payload.Add(riderMoved ? (byte)1 : (byte)0);
            for (var c = 0; c < (riderMoved ? Channels : RiderChannels); c++) WriteVarint(payload, changes[c]);
        }
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(Magic);
            writer.Write(FormatVersion);
            writer.Write((ushort)run.LevelNumber);
            writer.Write(run.LevelHash);
            writer.Write(run.RaceTime);
            writer.Write((ushort)run.Splits.Count);
            foreach (var split in run.Splits) writer.Write(split);
            writer.Write((byte)stride);
            writer.Write((uint)run.Poses.Count);
            writer.Write((uint)payload.Count);
            writer.Write(payload.ToArray());
        }
        var body = stream.ToArray();
        var file = new byte[body.Length + 4];
        body.CopyTo(file, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(body.Length), Checksum(body));
        return file;
    }

    /// <summary>The run in <paramref name="bytes"/>; a <see cref="GhostFormatException"/> says what is wrong otherwise.</summary>
    public static GhostRun Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxBytes) throw new GhostFormatException($"{bytes.Length} bytes, more than {MaxBytes}");
        var reader = new SpanReader(bytes);
        if (!reader.Take(4).SequenceEqual(Magic)) throw new GhostFormatException("it does not start with FRGH");
        var version = reader.Byte();
        if (version != FormatVersion) throw new GhostFormatException($"format version {version}, this game reads {FormatVersion}");
        var level = reader.UInt16();
        var hash = reader.UInt64();
        var raceTime = reader.Single();
        if (!float.IsFinite(raceTime) || raceTime <= 0f) throw new GhostFormatException($"race time {raceTime}");
        var splits = new float[reader.UInt16()];
        for (var i = 0; i < splits.Length; i++)
        {
            splits[i] = reader.Single();
            if (!float.IsFinite(splits[i]) || splits[i] < (i == 0 ? 0f : splits[i - 1]) || splits[i] > raceTime)
                throw new GhostFormatException($"split {i + 1} is {splits[i]}");
        }
        var stride = reader.Byte();
        if (stride is < 1 or > MaxStride) throw new GhostFormatException($"stride {stride}");
        var count = reader.UInt32();
        if (count is < 1 or > MaxPoses) throw new GhostFormatException($"{count} poses");
        var payloadLength = reader.UInt32();
        if (payloadLength != reader.Remaining - 4) throw new GhostFormatException("the file is truncated or has bytes after its end");
        var payload = reader.Take((int)payloadLength);
        var bodyLength = reader.Position;
        var stored = reader.UInt32();
        if (stored != Checksum(bytes[..bodyLength])) throw new GhostFormatException("the checksum does not match");
        return new GhostRun(level, hash, raceTime, splits, DecodePoses(payload, (int)count, stride));
    }

    private static GhostPose[] DecodePoses(ReadOnlySpan<byte> payload, int count, int stride)
    {
        var poses = new GhostPose[count];
        var channels = new Channel[Channels];
        var values = new long[Channels];
        var at = 0;
        var previousIndex = -1;
        foreach (var index in KeptIndices(count, stride))
        {
            if (at >= payload.Length) throw new GhostFormatException("the poses are cut short");
            var flags = payload[at++];
            if (flags > 1) throw new GhostFormatException($"pose flags {flags}");
            for (var c = 0; c < Channels; c++)
                values[c] = channels[c].Undo(c < RiderChannels || flags == 1 ? UnZigZag(ReadVarint(payload, ref at)) : 0);
            poses[index] = Dequantise(values);
            // The steps between two kept poses lie on the way from one to the other.
            for (var between = previousIndex + 1; previousIndex >= 0 && between < index; between++)
                poses[between] = Blend(poses[previousIndex], poses[index], (float)(between - previousIndex) / (index - previousIndex));
            previousIndex = index;
        }
        if (at != payload.Length) throw new GhostFormatException("the poses end before their bytes do");
        return poses;
    }

    /// <summary>
    /// One number of the poses, written as the change of its change: a chair rolling on at an even pace writes
    /// zeros, and a varint of a small number is one byte.
    /// </summary>
    private struct Channel
    {
        private long _value;
        private long _change;

        public readonly long Value => _value;

        public long Next(long value)
        {
            var change = value - _value;
            var written = change - _change;
            (_value, _change) = (value, change);
            return written;
        }

        public long Undo(long written)
        {
            _change += written;
            _value += _change;
            return _value;
        }
    }

    private static IEnumerable<int> KeptIndices(int count, int stride)
    {
        for (var i = 0; i < count; i += stride) yield return i;
        if ((count - 1) % stride != 0) yield return count - 1;
    }

    private static void Quantise(GhostPose pose, long[] into, Channel[] previous)
    {
        Position(pose.ChairPosition, into, 0);
        Rotation(pose.ChairRotation, into, 3, previous);
        // The rider's offset is taken in the chair's frame as it is read back, so a rider thrown far from the
        // chair is not carried off by the rounding of the chair's turn.
        // The last offset is kept while it still puts the rider close enough, so a seated rider's rounding
        // does not flicker between two neighbouring values.
        var chairAsRead = new Vector3(into[0], into[1], into[2]) / PositionScale;
        var chairTurnAsRead = Turn(into, 3);
        var lastOffset = new Vector3(previous[7].Value, previous[8].Value, previous[9].Value) / PositionScale;
        if (Vector3.Distance(chairAsRead + Vector3.Transform(lastOffset, chairTurnAsRead), pose.RiderPosition) < RiderSlack)
            (into[7], into[8], into[9]) = (previous[7].Value, previous[8].Value, previous[9].Value);
        else
            Position(Vector3.Transform(pose.RiderPosition - chairAsRead, Quaternion.Inverse(chairTurnAsRead)), into, 7);
        var riderTurn = Quaternion.Inverse(Quaternion.Normalize(pose.ChairRotation)) * pose.RiderRotation;
        Rotation(riderTurn, into, 10, previous);
    }

    private static void Position(Vector3 p, long[] into, int at)
    {
        into[at] = Fixed(p.X, PositionScale);
        into[at + 1] = Fixed(p.Y, PositionScale);
        into[at + 2] = Fixed(p.Z, PositionScale);
    }

    /// <summary>q and -q are the same turn: the one nearer the last written keeps the changes small.</summary>
    private static void Rotation(Quaternion q, long[] into, int at, Channel[] previous)
    {
        q = Quaternion.Normalize(q);
        var dot = q.X * previous[at].Value + q.Y * previous[at + 1].Value + q.Z * previous[at + 2].Value + q.W * previous[at + 3].Value;
        if (dot < 0) q = -q;
        into[at] = Fixed(q.X, RotationScale);
        into[at + 1] = Fixed(q.Y, RotationScale);
        into[at + 2] = Fixed(q.Z, RotationScale);
        into[at + 3] = Fixed(q.W, RotationScale);
    }

    private static long Fixed(float value, float scale) =>
        float.IsFinite(value) ? (long)Math.Round(Math.Clamp(value * (double)scale, int.MinValue, int.MaxValue)) : 0;

    private static GhostPose Dequantise(long[] v)
    {
        var chairPosition = new Vector3(v[0], v[1], v[2]) / PositionScale;
        var chairRotation = Turn(v, 3);
        var riderOffset = new Vector3(v[7], v[8], v[9]) / PositionScale;
        var riderTurn = Turn(v, 10);
        return new GhostPose(chairPosition, chairRotation,
            chairPosition + Vector3.Transform(riderOffset, chairRotation), Quaternion.Normalize(chairRotation * riderTurn));
    }

    private static Quaternion Turn(long[] v, int at)
    {
        var q = new Quaternion(v[at], v[at + 1], v[at + 2], v[at + 3]);
        return q.LengthSquared() > 0 ? Quaternion.Normalize(q) : Quaternion.Identity;
    }

    private static GhostPose Blend(GhostPose a, GhostPose b, float t) => new(
        Vector3.Lerp(a.ChairPosition, b.ChairPosition, t), Quaternion.Slerp(a.ChairRotation, b.ChairRotation, t),
        Vector3.Lerp(a.RiderPosition, b.RiderPosition, t), Quaternion.Slerp(a.RiderRotation, b.RiderRotation, t));

    private static ulong ZigZag(long value) => (ulong)((value << 1) ^ (value >> 63));
    private static long UnZigZag(ulong value) => (long)(value >> 1) ^ -(long)(value & 1);

    private static void WriteVarint(List<byte> into, ulong value)
    {
        for (; value >= 0x80; value >>= 7) into.Add((byte)(value | 0x80));
        into.Add((byte)value);
    }

    private static ulong ReadVarint(ReadOnlySpan<byte> from, ref int at)
    {
        ulong value = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            if (at >= from.Length) throw new GhostFormatException("the poses are cut short");
            var b = from[at++];
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return value;
        }
        throw new GhostFormatException("a pose number is too long");
    }

    private static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        var hash = 2166136261u;
        foreach (var b in bytes) hash = (hash ^ b) * 16777619u;
        return hash;
    }

    /// <summary>Reads the header's fields; running past the end is a truncated file.</summary>
    private ref struct SpanReader(ReadOnlySpan<byte> bytes)
    {
        private readonly ReadOnlySpan<byte> _bytes = bytes;

        public int Position { get; private set; }
        public readonly int Remaining => _bytes.Length - Position;

        public ReadOnlySpan<byte> Take(int count)
        {
            if (count > Remaining) throw new GhostFormatException("the file is truncated");
            var slice = _bytes.Slice(Position, count);
            Position += count;
            return slice;
        }

        public byte Byte() => Take(1)[0];
        public ushort UInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
        public uint UInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
        public ulong UInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
        public float Single() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
    }
}
