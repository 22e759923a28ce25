using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.App.DevTools;

/// <summary>A placeholder of the developer tools: it has no settings and does nothing.</summary>
public sealed class PointerSimulator : Component;
