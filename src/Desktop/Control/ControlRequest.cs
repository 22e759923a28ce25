namespace HalvoCompanion.Desktop.Control;

/// <summary>What a connection's reader hands the main thread: a command line, a line refused, or the connection's end.</summary>
internal readonly record struct ControlRequest(ControlConnection Connection, ControlLine Line);
