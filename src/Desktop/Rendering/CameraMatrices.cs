using System.Numerics;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Rendering;

/// <summary>Sets up rlgl for drawing from a camera (its projection pushed, its view loaded, depth tested) and puts things back after.</summary>
internal static class CameraMatrices
{
    public static void Begin(Matrix4x4 view, Matrix4x4 projection)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(RaylibSpace.ForRaylib(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(RaylibSpace.ForRaylib(view));
        Rlgl.EnableDepthTest();
    }

    /// <summary>After the batch is drawn: the projection popped, the view cleared, depth no longer tested.</summary>
    public static void End()
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }
}
