using System.Numerics;

namespace HalvoCompanion.Platform.Rendering;

/// <summary>A named list of recorded drawing commands; attached to a camera, it runs at its camera event.</summary>
public sealed class CommandBuffer
{
    private readonly List<DrawMeshCommand> _commands = [];

    public CommandBuffer(string name = "")
    {
        Name = name;
    }

    public string Name { get; set; }

    public IReadOnlyList<DrawMeshCommand> Commands => _commands;

    /// <summary>Records a draw of <paramref name="subMesh"/> of <paramref name="mesh"/> at <paramref name="matrix"/>.</summary>
    public void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int subMesh = 0, int shaderPass = DrawMeshCommand.AllPasses)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        if ((uint)subMesh >= (uint)mesh.SubMeshCount)
        {
            throw new ArgumentOutOfRangeException(nameof(subMesh), subMesh, $"{mesh} has no sub-mesh {subMesh}.");
        }

        _commands.Add(new DrawMeshCommand(mesh, matrix, material, subMesh, shaderPass));
    }

    public void Clear() => _commands.Clear();

    public override string ToString() => $"Command list '{Name}' ({_commands.Count} commands)";
}
