using System.Numerics;

namespace GunSim.Platform.Desktop;

/// <summary>What the backend does with a frame's scene once every camera has been prepared.</summary>
public enum SceneEnd
{
    /// <summary>The cameras drew (or now draw) to the window as usual.</summary>
    Drawn,
    /// <summary>The scene repeats the last frame's exactly: it is kept as the copy (drawn into it, or copied from
    /// the window) and shown.</summary>
    Keep,
    /// <summary>The scene is the copy's: the copy is shown and nothing is drawn.</summary>
    FromCopy,
}

/// <summary>
/// Decides when the 3-D part of a frame is the same as the last one's, so the window can show a copy of it instead
/// of shading every pixel again: a software rasteriser spends most of a still frame there. Each camera writes what
/// its draw depends on into <see cref="Signature"/> before anything is drawn; while they all match the last frame's,
/// they are held back, and the decision waits until every camera has written. A camera that differs makes the ones
/// held back draw after all.
/// </summary>
/// <remarks>A copy is kept only on the second identical frame in a row, so a scene in motion never pays for it.</remarks>
public sealed class FrameReuse
{
    private FrameSignature _current = new(), _previous = new();
    private bool _previousComplete;
    private bool _holding;
    private bool _reusable;
    private int _cameras;

    /// <summary>What this frame's cameras have written so far.</summary>
    public FrameSignature Signature => _current;

    /// <summary>Whether the copy holds the last frame's scene as drawn.</summary>
    public bool Captured { get; private set; }

    /// <summary>Frames shown from the copy since start.</summary>
    public long Reused { get; private set; }

    /// <summary>Starts a frame: the background it is cleared to is part of what it shows.</summary>
    public void BeginFrame(Vector4 background)
    {
        _current.Clear();
        _current.Add(background);
        _holding = _previousComplete;
        _reusable = true;
        _cameras = 0;
    }

    /// <summary>After a camera wrote its signature: true holds it back (the frame may repeat the last one); false
    /// means draw it now, after drawing any held back. <paramref name="stable"/> false marks a camera whose picture
    /// moves on its own (a view shake), which is never kept.</summary>
    public bool Hold(bool stable)
    {
        if (!stable) _reusable = false;
        _cameras++;
        if (_holding && stable && _current.IsPrefixOf(_previous)) return true;
        _holding = false;
        return false;
    }

    /// <summary>After the last camera: what to do with the scene. With <see cref="SceneEnd.Drawn"/>, cameras still
    /// held back must now be drawn.</summary>
    public SceneEnd EndScene()
    {
        // A frame without cameras is only its clear: nothing to spare.
        bool same = _holding && _reusable && _cameras > 0 && _previousComplete && _current.Equals(_previous);
        var end = !same ? SceneEnd.Drawn : Captured ? SceneEnd.FromCopy : SceneEnd.Keep;
        if (end == SceneEnd.FromCopy) Reused++;
        if (!same) Captured = false;
        _holding = false;
        (_previous, _current) = (_current, _previous);
        _previousComplete = _reusable;
        return end;
    }

    /// <summary>After <see cref="SceneEnd.Keep"/>: whether the copy was made (if not, the scene was drawn as usual).</summary>
    public void Took(bool ok) => Captured = ok;
}

/// <summary>What a frame's picture depends on, as raw 32-bit values compared exactly (no false match; its
/// <see cref="Hash"/> only tells cheaply which part changed). Reused between frames: it grows to the largest scene
/// and then allocates nothing.</summary>
public sealed class FrameSignature
{
    // Room for a few hundred draws and a thousand sprites, so play seldom has to grow it.
    private uint[] _values = new uint[16384];
    private int _count;

    /// <summary>How many values it holds.</summary>
    public int Count => _count;

    /// <summary>Empties it.</summary>
    public void Clear() => _count = 0;

    /// <summary>Appends one value.</summary>
    public void Add(uint v)
    {
        if (_count == _values.Length) Array.Resize(ref _values, _values.Length * 2);
        _values[_count++] = v;
    }

    /// <summary>Appends one value.</summary>
    public void Add(int v) => Add(unchecked((uint)v));

    /// <summary>Appends one value by its bits (so -0 and 0 differ, and NaN equals itself).</summary>
    public void Add(float v) => Add(BitConverter.SingleToUInt32Bits(v));

    /// <summary>Appends one value.</summary>
    public void Add(bool v) => Add(v ? 1u : 0u);

    /// <summary>Appends a vector's parts.</summary>
    public void Add(Vector2 v) { Add(v.X); Add(v.Y); }

    /// <summary>Appends a vector's parts.</summary>
    public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }

    /// <summary>Appends a vector's parts.</summary>
    public void Add(Vector4 v) { Add(v.X); Add(v.Y); Add(v.Z); Add(v.W); }

    /// <summary>Appends a rotation's parts.</summary>
    public void Add(Quaternion q) { Add(q.X); Add(q.Y); Add(q.Z); Add(q.W); }

    /// <summary>Appends a matrix's sixteen parts.</summary>
    public void Add(in Matrix4x4 m)
    {
        Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M14);
        Add(m.M21); Add(m.M22); Add(m.M23); Add(m.M24);
        Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M34);
        Add(m.M41); Add(m.M42); Add(m.M43); Add(m.M44);
    }

    /// <summary>Drops the values after the first <paramref name="count"/>.</summary>
    public void Truncate(int count) => _count = Math.Clamp(count, 0, _count);

    /// <summary>Makes this one hold <paramref name="other"/>'s values.</summary>
    public void CopyFrom(FrameSignature other)
    {
        if (_values.Length < other._count) _values = new uint[other._values.Length];
        other._values.AsSpan(0, other._count).CopyTo(_values);
        _count = other._count;
    }

    /// <summary>A 64-bit hash (FNV-1a) of the values from <paramref name="start"/> on.</summary>
    public ulong Hash(int start)
    {
        ulong h = 14695981039346656037UL;
        var span = _values.AsSpan(Math.Clamp(start, 0, _count), _count - Math.Clamp(start, 0, _count));
        for (int i = 0; i < span.Length; i++) h = (h ^ span[i]) * 1099511628211UL;
        return h;
    }

    /// <summary>Whether this one's values begin <paramref name="other"/>'s.</summary>
    public bool IsPrefixOf(FrameSignature other) =>
        _count <= other._count && _values.AsSpan(0, _count).SequenceEqual(other._values.AsSpan(0, _count));

    /// <summary>Whether both hold the same values.</summary>
    public bool Equals(FrameSignature other) => _count == other._count && IsPrefixOf(other);
}
