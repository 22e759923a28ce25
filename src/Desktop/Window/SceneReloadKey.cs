using HalvoCompanion.Platform.Engine;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Window;

/// <summary>
/// Ctrl+R loads the active scene again, as a fresh build: under <c>dotnet watch</c> an edit to a creation or start-up
/// step, which hot reload applies only to steps that run after it, takes effect without a restart.
/// </summary>
internal sealed class SceneReloadKey(Engine engine) : IWindowKeys
{
    public IReadOnlyList<HelpEntry> Help { get; } =
        [new("Ctrl+R", "load the active scene again (edits to start-up steps under dotnet watch take effect)")];

    public void HandleKeys(HostKeys keys)
    {
        bool ctrl = keys.IsDown(KeyboardKey.LeftControl) || keys.IsDown(KeyboardKey.RightControl);
        if (ctrl && keys.WasPressed(KeyboardKey.R) && engine.Scenes.ActiveScene is { } scene)
        {
            Log.Info($"Ctrl+R: loading \"{scene.Name}\" again.");
            engine.Scenes.Load(scene.Name);
        }
    }
}
