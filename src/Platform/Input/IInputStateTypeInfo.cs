namespace HalvoCompanion.Platform.Input;

/// <summary>A device's state record: its format code tells the input system how to read it.</summary>
public interface IInputStateTypeInfo
{
#pragma warning disable IDE1006 // the state-record interface's one operation is named so
    FourCC format { get; }
#pragma warning restore IDE1006
}
