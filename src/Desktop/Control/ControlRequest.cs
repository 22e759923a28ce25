namespace HalvoCompanion.Desktop.Control;

/// <summary>
/// What the main thread is handed: a connection's command line, a line refused, or the connection's end; from no
/// connection, the wake-up of a signal that asks the run to end.
/// </summary>
internal readonly record struct ControlRequest(ControlConnection? Connection, ControlLine Line);
