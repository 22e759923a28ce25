using System.Numerics;

namespace HalvoCompanion.Platform.Rendering;

/// <summary>
/// One recorded draw: a sub-mesh of a mesh with a material at a world matrix (row vectors, as
/// <see cref="Engine.Geometry.TranslationRotationScale"/> builds it). A pass of −1 draws every pass of the shader.
/// </summary>
public readonly record struct DrawMeshCommand(Mesh Mesh, Matrix4x4 Matrix, Material Material, int SubMesh, int ShaderPass)
{
    public const int AllPasses = -1;
}
