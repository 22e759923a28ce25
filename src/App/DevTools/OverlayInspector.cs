using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;

namespace HalvoCompanion.App.DevTools;

/// <summary>
/// Draws a test pattern into the overlay camera's image: at start it builds a unit quad and an unlit
/// material and attaches to the camera a command list that draws the quad three times side by side,
/// after the sky, in every frame the camera renders. Nothing of it runs per frame.
/// </summary>
public sealed class OverlayInspector : Component
{
    public const string MeshName = "TestMesh";
    public const string CommandBufferName = "My Command Buffer";

    // Scene setting.
    public Camera? _overlayCamera;

    private static readonly Vector3[] QuadPlaces = [Vector3.Zero, new(2f, 0f, 0f), new(-2f, 0f, 0f)];

    protected override void Start()
    {
        var mesh = CreateMesh();
        var material = new Material(Shader.Find(Shader.UnlitPath)!);
        var commands = CreateCommandBuffer(mesh, material);
        _overlayCamera!.AddCommandBuffer(CameraEvent.AfterSkybox, commands);
    }

    private static Mesh CreateMesh()
    {
        var mesh = new Mesh { Name = MeshName };
        mesh.SetVertices([new(0.5f, 0.5f, 0f), new(-0.5f, 0.5f, 0f), new(0.5f, -0.5f, 0f), new(-0.5f, -0.5f, 0f)]);
        mesh.SetTriangles([1, 0, 2, 1, 2, 3], 0);
        return mesh;
    }

    private static CommandBuffer CreateCommandBuffer(Mesh mesh, Material material)
    {
        var commands = new CommandBuffer { Name = CommandBufferName };
        foreach (var place in QuadPlaces)
        {
            commands.DrawMesh(mesh, Geometry.TranslationRotationScale(place, Quaternion.Identity, Vector3.One), material, 0, DrawMeshCommand.AllPasses);
        }

        return commands;
    }
}
