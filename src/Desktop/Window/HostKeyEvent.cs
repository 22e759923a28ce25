using Raylib_cs;

namespace HalvoCompanion.Desktop.Window;

/// <summary>A key went down or up, as the host's input source saw it.</summary>
internal readonly record struct HostKeyEvent(KeyboardKey Key, bool Down);
