using System.Numerics;
using PlatformColor = HalvoCompanion.Platform.Rendering.Color;

namespace HalvoCompanion.Desktop.Rendering;

/// <summary>
/// Everything one frame of the glasses' view is drawn from, in drawing order: the objects it uses (compared
/// by reference) and the values (compared bit for bit, so -0 and 0 or two NaNs of other bits differ, as
/// they may on screen). Two equal records draw the same picture. What is recorded between
/// <see cref="BeginLocal"/> and <see cref="EndLocal"/> shows only within a rectangle of the view, so two
/// records that differ only there draw pictures that differ only there. The buffers keep their size
/// between frames, so recording allocates nothing once they have grown.
/// </summary>
internal sealed class RenderRecord
{
    private object?[] _references = new object?[64];
    private int[] _values = new int[256];
    private Local[] _locals = new Local[8];
    private int _referenceCount;
    private int _valueCount;
    private int _localCount;
    private bool _inLocal;

    // Where a local part's entries lie in the two buffers, and what of the view they may change.
    private record struct Local(int FirstReference, int EndReference, int FirstValue, int EndValue, PixelRect Within);

    /// <summary>Whether something recorded here cannot say whether it changed: a record marked so equals no other.</summary>
    public bool ChangesEveryFrame { get; private set; }

    public void Clear()
    {
        Array.Clear(_references, 0, _referenceCount);
        _referenceCount = 0;
        _valueCount = 0;
        _localCount = 0;
        _inLocal = false;
        ChangesEveryFrame = false;
    }

    /// <summary>
    /// What follows, until <see cref="EndLocal"/>, changes the picture only within <paramref name="within"/>
    /// (view pixels from its top-left): the content of a flat thing whose place is recorded outside.
    /// </summary>
    public void BeginLocal(PixelRect within)
    {
        if (_inLocal)
        {
            throw new InvalidOperationException("A local part of the record began inside another.");
        }

        if (_localCount == _locals.Length)
        {
            Array.Resize(ref _locals, _locals.Length * 2);
        }

        _locals[_localCount] = new Local(_referenceCount, -1, _valueCount, -1, within);
        _inLocal = true;
    }

    public void EndLocal()
    {
        if (!_inLocal)
        {
            throw new InvalidOperationException("A local part of the record ended that never began.");
        }

        _locals[_localCount] = _locals[_localCount] with { EndReference = _referenceCount, EndValue = _valueCount };
        _localCount++;
        _inLocal = false;
    }

    /// <summary>For a contribution that is drawn afresh each frame, or one that could not be recorded.</summary>
    public void MarkChangesEveryFrame() => ChangesEveryFrame = true;

    /// <summary>Compared by reference: a thing whose contents can change needs its version recorded as well.</summary>
    public void AddReference(object? reference)
    {
        if (_referenceCount == _references.Length)
        {
            Array.Resize(ref _references, _references.Length * 2);
        }

        _references[_referenceCount++] = reference;
    }

    public void Add(int value)
    {
        if (_valueCount == _values.Length)
        {
            Array.Resize(ref _values, _values.Length * 2);
        }

        _values[_valueCount++] = value;
    }

    public void Add(float value) => Add(BitConverter.SingleToInt32Bits(value));

    public void Add(Vector3 value)
    {
        Add(value.X);
        Add(value.Y);
        Add(value.Z);
    }

    public void Add(PlatformColor value)
    {
        Add(value.R);
        Add(value.G);
        Add(value.B);
        Add(value.A);
    }

    public void Add(in Matrix4x4 value)
    {
        Add(value.M11);
        Add(value.M12);
        Add(value.M13);
        Add(value.M14);
        Add(value.M21);
        Add(value.M22);
        Add(value.M23);
        Add(value.M24);
        Add(value.M31);
        Add(value.M32);
        Add(value.M33);
        Add(value.M34);
        Add(value.M41);
        Add(value.M42);
        Add(value.M43);
        Add(value.M44);
    }

    /// <summary>Whether this frame draws exactly what <paramref name="other"/> drew.</summary>
    public bool SameAs(RenderRecord other) => Compare(other, out _) == PictureChange.None;

    /// <summary>
    /// How this frame's picture differs from the one <paramref name="other"/> drew: not at all, only within
    /// <paramref name="within"/> (the box around the local parts that differ), or anywhere.
    /// </summary>
    public PictureChange Compare(RenderRecord other, out PixelRect within)
    {
        within = default;
        if (ChangesEveryFrame || other.ChangesEveryFrame || _inLocal || other._inLocal
            || _referenceCount != other._referenceCount || _valueCount != other._valueCount || _localCount != other._localCount)
        {
            return PictureChange.Whole;
        }

        // The parts must lie where they lay, holding as many entries.
        if (!_locals.AsSpan(0, _localCount).SequenceEqual(other._locals.AsSpan(0, _localCount)))
        {
            return PictureChange.Whole;
        }

        bool referencesEqual = true;
        for (int i = 0; i < _referenceCount && referencesEqual; i++)
        {
            referencesEqual = ReferenceEquals(_references[i], other._references[i]);
        }

        if (referencesEqual && _values.AsSpan(0, _valueCount).SequenceEqual(other._values.AsSpan(0, _valueCount)))
        {
            return PictureChange.None;
        }

        // Outside the local parts everything must match.
        int reference = 0;
        int value = 0;
        bool any = false;
        for (int l = 0; l <= _localCount; l++)
        {
            var local = l < _localCount ? _locals[l] : new Local(_referenceCount, _referenceCount, _valueCount, _valueCount, default);
            if (!SameReferences(other, reference, local.FirstReference) || !SameValues(other, value, local.FirstValue))
            {
                return PictureChange.Whole;
            }

            if (l < _localCount
                && !(SameReferences(other, local.FirstReference, local.EndReference) && SameValues(other, local.FirstValue, local.EndValue))
                && !local.Within.IsEmpty)
            {
                within = any ? Union(within, local.Within) : local.Within;
                any = true;
            }

            reference = local.EndReference;
            value = local.EndValue;
        }

        return any ? PictureChange.Part : PictureChange.None;
    }

    private bool SameReferences(RenderRecord other, int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            if (!ReferenceEquals(_references[i], other._references[i]))
            {
                return false;
            }
        }

        return true;
    }

    private bool SameValues(RenderRecord other, int from, int to) =>
        _values.AsSpan(from, to - from).SequenceEqual(other._values.AsSpan(from, to - from));

    private static PixelRect Union(PixelRect a, PixelRect b)
    {
        int left = Math.Min(a.X, b.X);
        int top = Math.Min(a.Y, b.Y);
        return new PixelRect(left, top, Math.Max(a.Right, b.Right) - left, Math.Max(a.Bottom, b.Bottom) - top);
    }
}

/// <summary>How a frame's picture differs from the last one drawn.</summary>
internal enum PictureChange
{
    None,

    /// <summary>Only within a rectangle of the view.</summary>
    Part,

    Whole,
}
