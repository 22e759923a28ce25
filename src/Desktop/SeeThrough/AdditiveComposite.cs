using Raylib_cs;

namespace HalvoCompanion.Desktop.SeeThrough;

/// <summary>
/// The optical rule of see-through glasses, on the GPU: the display adds its light to the room's, so
/// out = min(1, room × ambient + app). Black adds nothing and shows the room; white stays white.
/// </summary>
internal sealed class AdditiveComposite : IDisposable
{
    // The app's colour is weighted by its alpha, as drawing the view over black in the display view does.
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D backdrop;
        uniform float ambient;
        uniform float appWeight;
        out vec4 finalColor;
        void main()
        {
            vec4 app = texture(texture0, fragTexCoord);
            vec3 room = texture(backdrop, fragTexCoord).rgb;
            finalColor = vec4(min(room * ambient + app.rgb * app.a * appWeight, vec3(1.0)), 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _backdropLocation;
    private readonly int _ambientLocation;
    private readonly int _appWeightLocation;

    public AdditiveComposite()
    {
        _shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
        _backdropLocation = Raylib.GetShaderLocation(_shader, "backdrop");
        _ambientLocation = Raylib.GetShaderLocation(_shader, "ambient");
        _appWeightLocation = Raylib.GetShaderLocation(_shader, "appWeight");
    }

    /// <summary>
    /// Draws <paramref name="app"/> added to <paramref name="backdrop"/> (both render textures of one
    /// size) into <paramref name="destination"/>; an <paramref name="appWeight"/> of 0 shows the room alone.
    /// </summary>
    public void Draw(Texture2D app, Texture2D backdrop, float ambient, float appWeight, Rectangle destination)
    {
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValueTexture(_shader, _backdropLocation, backdrop);
        Raylib.SetShaderValue(_shader, _ambientLocation, ambient, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _appWeightLocation, appWeight, ShaderUniformDataType.Float);
        Raylib.DrawTexturePro(app, new Rectangle(0, 0, app.Width, -app.Height), destination, System.Numerics.Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
