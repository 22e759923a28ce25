/*
 * Outlines the selected object's bounds as twelve lines drawn on top of the scene. BeforePasses
 * must run first: it decides whether there is a box and computes the corners that DrawOverWorld
 * and Record then use for each camera that sees the object.
 */
using System.Numerics;
using HalvoCompanion.Desktop.Inspection;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Window;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Inspector;

/// <summary>The box of the inspected object, drawn over the world in the glasses' view while the inspector is shown.</summary>
internal sealed class SelectionOutline(WindowShell shell, InspectorModel model) : IWorldLayer
{
    public static readonly Color Line = new(255, 200, 40, 255);

    /// <summary>
    /// Pairs of corner numbers that differ in one bit, thus along one axis.
    /// </summary>
    private static readonly (int, int)[] Edges =
    [
        (0, 1), (1, 3), (3, 2), (2, 0), (4, 5), (5, 7), (7, 6), (6, 4), (0, 4), (1, 5), (2, 6), (3, 7),
    ];

    private readonly Vector3[] _corners = new Vector3[8];
    private bool _shown;

    public void BeforePasses(IReadOnlyList<WorldPass> passes)
    {
        // Corners runs last, so _shown is true only with fresh corners and a selected object.
        _shown = shell.InspectorShown && model.Selected is { } obj && ObjectBounds.TryGet(obj, out var world, out var min, out var max) && Corners(world, min, max);
    }

    public void DrawInWorld(in WorldPass pass)
    {
    }

    public void DrawOverWorld(in WorldPass pass)
    {
        if (!_shown || !pass.Camera.Sees(model.Selected!))
        {
            return;
        }

        // Flushes what is already batched, so that it is still drawn with the depth test on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.Begin(DrawMode.Lines);
        Rlgl.Color4ub(Line.R, Line.G, Line.B, Line.A);
        foreach (var (a, b) in Edges)
        {
            var p = RaylibSpace.Point(_corners[a]);
            var q = RaylibSpace.Point(_corners[b]);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
            Rlgl.Vertex3f(q.X, q.Y, q.Z);
        }

        Rlgl.End();
        // The lines must be flushed before the depth test returns, or nearer objects would hide
        // them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    public void Record(in WorldPass pass, RenderRecord record)
    {
        if (_shown && pass.Camera.Sees(model.Selected!))
        {
            foreach (var corner in _corners)
            {
                record.Add(corner);
            }
        }

        // Added with or without a box.
        record.Add(-1);
    }

    private bool Corners(in Matrix4x4 world, Vector3 min, Vector3 max)
    {
        for (int i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 choose max for X, Y and Z: corner 5 is max X, min Y, max Z.
            var local = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            _corners[i] = Vector3.Transform(local, world);
        }

        return true;
    }
}
