using System.Numerics;

namespace Skyramp.Engine.Desktop.Rendering.Still;

/// <summary>What one frame's 3D views (or its UI) are drawn from, written down value by value (bit-exact) and
/// object by object: when a frame's list equals the one before it, drawing again would give the same picture.
/// Two lists are kept and swapped each frame, so nothing is allocated once they have grown to the scene.</summary>
internal sealed class DrawInputs
{
    private int[] _bits = new int[256], _lastBits = new int[256];
    private object?[] _refs = new object?[64], _lastRefs = new object?[64];
    private int _bitCount, _refCount, _lastBitCount, _lastRefCount;
    private bool _usable, _lastUsable;

    /// <summary>Starts this frame's list; the one written so far becomes the previous frame's.</summary>
    public void Begin()
    {
        int olderRefs = _lastRefCount; // what the array about to be written still holds, from the frame before last
        (_bits, _lastBits) = (_lastBits, _bits);
        (_refs, _lastRefs) = (_lastRefs, _refs);
        (_lastBitCount, _lastRefCount, _lastUsable) = (_bitCount, _refCount, _usable);
        Array.Clear(_refs, 0, olderRefs); // so nothing that was destroyed is kept alive
        _bitCount = _refCount = 0;
        _usable = true;
    }

    /// <summary>This frame draws from something not written here (a mirror, a picture still painting, a
    /// reaction that drew during the views): it matches no other frame.</summary>
    public void Refuse() => _usable = false;

    public bool Usable => _usable;

    /// <summary>True when this frame's list is exactly the previous frame's.</summary>
    public bool SameAsLast() =>
        _usable && _lastUsable && _bitCount == _lastBitCount && _refCount == _lastRefCount
        && _bits.AsSpan(0, _bitCount).SequenceEqual(_lastBits.AsSpan(0, _bitCount))
        && SameRefs();

    /// <summary>Values and objects written so far this frame (where a part of the list begins or ends).</summary>
    public (int Bits, int Refs) Mark => (_bitCount, _refCount);

    /// <summary>True when the part of this frame's list between <paramref name="from"/> and <paramref name="to"/>
    /// equals the part of the previous frame's list between <paramref name="lastFrom"/> and <paramref name="lastTo"/>.</summary>
    public bool SamePartAsLast((int Bits, int Refs) from, (int Bits, int Refs) to, (int Bits, int Refs) lastFrom, (int Bits, int Refs) lastTo)
    {
        if (!_usable || !_lastUsable) return false;
        int bits = to.Bits - from.Bits, refs = to.Refs - from.Refs;
        if (bits != lastTo.Bits - lastFrom.Bits || refs != lastTo.Refs - lastFrom.Refs) return false;
        if (!_bits.AsSpan(from.Bits, bits).SequenceEqual(_lastBits.AsSpan(lastFrom.Bits, bits))) return false;
        for (int i = 0; i < refs; i++)
            if (!ReferenceEquals(_refs[from.Refs + i], _lastRefs[lastFrom.Refs + i])) return false;
        return true;
    }

    private bool SameRefs()
    {
        for (int i = 0; i < _refCount; i++)
            if (!ReferenceEquals(_refs[i], _lastRefs[i])) return false;
        return true;
    }

    public void Add(int v)
    {
        if (_bitCount == _bits.Length) Array.Resize(ref _bits, _bits.Length * 2);
        _bits[_bitCount++] = v;
    }

    public void Add(bool v) => Add(v ? 1 : 0);
    public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));
    public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
    public void Add(Vector4 v) { Add(v.X); Add(v.Y); Add(v.Z); Add(v.W); }
    public void Add(Color c) { Add(c.R); Add(c.G); Add(c.B); Add(c.A); }

    public void Add(in Matrix4x4 m)
    {
        Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M14);
        Add(m.M21); Add(m.M22); Add(m.M23); Add(m.M24);
        Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M34);
        Add(m.M41); Add(m.M42); Add(m.M43); Add(m.M44);
    }

    /// <summary>An object by identity (a mesh, a material, a texture, a camera).</summary>
    public void AddRef(object? o)
    {
        if (_refCount == _refs.Length) Array.Resize(ref _refs, _refs.Length * 2);
        _refs[_refCount++] = o;
    }
}
