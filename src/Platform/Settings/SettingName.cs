namespace HalvoCompanion.Platform.Settings;

/// <summary>
/// A setting's name and a value for it as the user writes them: <c>OBJECT/COMPONENT.FIELD=VALUE</c>. The object's name
/// may hold any character but the value's <c>=</c>: the last <c>/</c> before it ends the object, the first <c>.</c> after that the component.
/// </summary>
public sealed record SettingName(string Object, string Component, string Field)
{
    public const string Form = "OBJECT/COMPONENT.FIELD";

    public override string ToString() => $"{Object}/{Component}.{Field}";

    /// <summary>Reads <c>OBJECT/COMPONENT.FIELD</c>; throws <see cref="FormatException"/> naming the form.</summary>
    public static SettingName Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int slash = text.LastIndexOf('/');
        int dot = slash < 0 ? -1 : text.IndexOf('.', slash + 1);
        if (slash <= 0 || dot < 0 || dot == slash + 1 || dot == text.Length - 1)
        {
            throw new FormatException($"A setting is named {Form}, such as \"Floating Panel/FloatingPanel._targetDistance\", not \"{text}\".");
        }

        return new SettingName(text[..slash], text[(slash + 1)..dot], text[(dot + 1)..]);
    }

    /// <summary>Reads <c>OBJECT/COMPONENT.FIELD=VALUE</c> into the name and the value's text (which may be empty).</summary>
    public static (SettingName Name, string Value) ParseAssignment(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int equals = text.IndexOf('=', StringComparison.Ordinal);
        if (equals < 0)
        {
            throw new FormatException($"A setting is given as {Form}=VALUE, such as \"Floating Panel/FloatingPanel._targetDistance=3\", not \"{text}\".");
        }

        return (Parse(text[..equals].Trim()), text[(equals + 1)..]);
    }
}
