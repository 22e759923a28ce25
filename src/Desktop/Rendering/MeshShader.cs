using System.Numerics;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Rendering;

/// <summary>
/// The one GPU shader behind the pipeline's shaders: the material colour, shaded by a fixed light for
/// lit shaders and plain for unlit ones.
/// </summary>
internal sealed class MeshShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform float lit;
        out vec4 finalColor;
        void main()
        {
            float diffuse = max(dot(normalize(fragNormal), lightDirection), 0.0);
            float shade = mix(1.0, 0.5 + 0.5 * diffuse, lit);
            finalColor = vec4(colDiffuse.rgb * shade, colDiffuse.a);
        }
        """;

    // Towards the light, in the engine's world: from above, a little right and in front of the viewer.
    private static readonly Vector3 WorldLightDirection = Vector3.Normalize(new Vector3(0.35f, 1f, -0.55f));

    private readonly int _litLocation;
    private readonly int _lightLocation;

    public MeshShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _litLocation = Raylib.GetShaderLocation(Shader, "lit");
        _lightLocation = Raylib.GetShaderLocation(Shader, "lightDirection");
        Raylib.SetShaderValue(Shader, _lightLocation, RaylibSpace.Direction(WorldLightDirection), ShaderUniformDataType.Vec3);
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }

    public Material Material;

    public unsafe void Draw(Mesh mesh, Matrix4x4 world, Platform.Rendering.Material material)
    {
        Raylib.SetShaderValue(Shader, _litLocation, material.Shader.IsLit ? 1f : 0f, ShaderUniformDataType.Float);
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = ColorConversion.ToRaylib(material.Color);
        Raylib.DrawMesh(mesh, Material, RaylibSpace.ForRaylib(RaylibSpace.Model(world)));
    }

    public void Dispose()
    {
        // The material's shader is ours; unloading the material frees its maps, then the shader goes.
        Raylib.UnloadShader(Shader);
    }
}
