using System.Numerics;
using HalvoCompanion.Desktop.Inspection;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Inspector;

/// <summary>A Ctrl+click on the glasses' view inspects the object under the mouse, and shows the inspector if it was hidden.</summary>
internal sealed class ViewPicker(Engine engine, WindowShell shell, InspectorPanel inspector) : ICachedWindowPanel
{
    // Draws nothing, so the view is never drawn again for it.
    public bool HasChanged => false;

    public IReadOnlyList<HelpEntry> Help { get; } = [new("Ctrl+click", "inspect the object under the mouse (F10 shows the inspector)")];

    public void HandleInput(in PanelInput input)
    {
        bool ctrl = input.Keys.IsDown(KeyboardKey.LeftControl) || input.Keys.IsDown(KeyboardKey.RightControl);
        if (!ctrl || !input.IsHovered || !input.Left.Pressed || input.Rect.IsEmpty || Camera.FindMain(engine) is not { } camera)
        {
            return;
        }

        var point = new Vector2(input.Mouse.X / input.Rect.Width, input.Mouse.Y / input.Rect.Height);
        var picked = ViewPick.At(engine, camera, point);
        shell.InspectorShown = true;
        inspector.Reveal(picked);
        Log.Info(picked is null ? "Inspector: nothing with a mesh or a collider under the mouse." : $"Inspector: {picked.Name}.");
    }

    public void Draw(Rendering.PixelRect rect, Text.TextRenderer text)
    {
    }
}
