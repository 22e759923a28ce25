using System.Reflection;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Settings;

namespace HalvoCompanion.Desktop.Inspection;

/// <summary>
/// One member of a component as the inspector shows it: its name, its value as text, and when that text last changed
/// (so a change can be marked for a moment). A getter that throws shows what it threw instead of a value.
/// </summary>
internal sealed class MemberValue
{
    private readonly MemberReader _reader;
    private readonly Func<object?, string> _format;
    private ReadFailure? _failure;
    private bool _read0;

    internal MemberValue(string name, MemberKind kind, Type valueType, MemberReader reader, Func<object?, string> format, SettingField? setting = null)
    {
        Name = name;
        Kind = kind;
        ValueType = valueType;
        _reader = reader;
        _format = format;
        Setting = setting;
    }

    public string Name { get; }

    public MemberKind Kind { get; }

    public Type ValueType { get; }

    /// <summary>The setting's field when <see cref="Kind"/> is <see cref="MemberKind.Setting"/>.</summary>
    public SettingField? Setting { get; }

    /// <summary>The value as last read; empty before the first read.</summary>
    public string Text { get; private set; } = "";

    /// <summary>The value as last read, not turned into text.</summary>
    public object? Value => _failure ?? _reader.Value;

    /// <summary>The engine time at which <see cref="Text"/> last changed after the first read; NaN while it has not.</summary>
    public double ChangedAt { get; private set; } = double.NaN;

    /// <summary>Reads the value again; true when its text changed.</summary>
    internal bool Read(Component component, double now)
    {
        ReadFailure? failure = null;
        try
        {
            // After a failed read the value is news even when it equals the one before.
            if (!_reader.Read(component) && _read0 && _failure is null)
            {
                return false;
            }
        }
        catch (Exception error)
        {
            failure = new ReadFailure((error as TargetInvocationException)?.InnerException ?? error);
        }

        string text = failure is not null ? failure.ToString() : _format(_reader.Value);
        bool first = !_read0;
        _read0 = true;
        _failure = failure;
        if (text == Text)
        {
            return false;
        }

        Text = text;
        if (!first)
        {
            ChangedAt = now;
        }

        return true;
    }

    private sealed record ReadFailure(Exception Error)
    {
        public override string ToString() => $"({Error.GetType().Name}: {Error.Message})";
    }
}
