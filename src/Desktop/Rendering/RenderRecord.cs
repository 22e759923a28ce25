using System.Numerics;
using PlatformColor = HalvoCompanion.Platform.Rendering.Color;

namespace HalvoCompanion.Desktop.Rendering;

/// <summary>
/// Everything one frame of the glasses' view is drawn from, in drawing order: the objects it uses (compared
/// by reference) and the values (compared bit for bit, so -0 and 0 or two NaNs of other bits differ, as
/// they may on screen). Two equal records draw the same picture. The buffers keep their size between
/// frames, so recording allocates nothing once they have grown.
/// </summary>
internal sealed class RenderRecord
{
    private object?[] _references = new object?[64];
    private int[] _values = new int[256];
    private int _referenceCount;
    private int _valueCount;

    /// <summary>Whether something recorded here cannot say whether it changed: a record marked so equals no other.</summary>
    public bool ChangesEveryFrame { get; private set; }

    public void Clear()
    {
        Array.Clear(_references, 0, _referenceCount);
        _referenceCount = 0;
        _valueCount = 0;
        ChangesEveryFrame = false;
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
    public bool SameAs(RenderRecord other)
    {
        if (ChangesEveryFrame || other.ChangesEveryFrame || _referenceCount != other._referenceCount || _valueCount != other._valueCount)
        {
            return false;
        }

        for (int i = 0; i < _referenceCount; i++)
        {
            if (!ReferenceEquals(_references[i], other._references[i]))
            {
                return false;
            }
        }

        return _values.AsSpan(0, _valueCount).SequenceEqual(other._values.AsSpan(0, other._valueCount));
    }
}
