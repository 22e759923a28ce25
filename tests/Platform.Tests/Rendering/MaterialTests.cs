/*
 * Checks how shaders are looked up by path and how materials are shared between renderers.
 * Shader.Find hands out one instance per path, or null for an unknown one. A renderer starts from
 * SharedMaterial, and reading its Material gives it a copy of its own, so the read itself changes
 * the renderer's state and is tied to the main thread.
 */
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;
using EngineCore = HalvoCompanion.Platform.Engine.Engine;

namespace HalvoCompanion.Platform.Tests.Render;

public class MaterialTests
{
    [Theory]
    [InlineData(Shader.UnlitPath, false)]
    [InlineData(Shader.LitPath, true)]
    public void Shaders_are_found_by_path_name(string path, bool lit)
    {
        var shader = Shader.Find(path);

        Assert.NotNull(shader);
        Assert.Equal(path, shader.Name);
        Assert.Equal(lit, shader.IsLit);
        // The same instance comes back for the same path, so shaders can be compared by reference.
        Assert.Same(shader, Shader.Find(path));
    }

    [Fact]
    public void An_unknown_shader_path_finds_nothing()
    {
        Assert.Null(Shader.Find("Pipeline/Nonexistent"));
    }

    [Fact]
    public void A_new_material_draws_in_its_shaders_default_colour()
    {
        var material = new Material(Shader.Find(Shader.UnlitPath)!);

        Assert.Equal(Shader.Unlit.DefaultColor, material.Color);
    }

    [Fact]
    public void A_renderers_own_material_leaves_the_shared_one_and_its_other_users_alone()
    {
        var engine = new EngineCore();
        var shared = new Material(Shader.Lit) { Name = "Shared", Color = Color.Blue };
        var first = new SceneObject(engine, "First").AddComponent<MeshRenderer>(r => r.SharedMaterial = shared);
        var second = new SceneObject(engine, "Second").AddComponent<MeshRenderer>(r => r.SharedMaterial = shared);

        // Reading Material is what makes the copy; the colour is then set on that copy and the
        // shared blue one stays as it was.
        first.Material.Color = Color.Red;

        Assert.Equal(Color.Red, first.Material.Color);
        Assert.Same(first.Material, first.Material);
        // The copy takes the shared material's place on this renderer, so later reads return it
        // and make no further one.
        Assert.Same(first.Material, first.SharedMaterial);
        Assert.Equal(Color.Blue, shared.Color);
        Assert.Same(shared, second.SharedMaterial);
        Assert.Equal(Color.Blue, second.Material.Color);
    }

    [Fact]
    public void A_renderers_material_is_for_the_main_thread_only()
    {
        var engine = new EngineCore();
        var renderer = new SceneObject(engine, "Cube").AddComponent<MeshRenderer>();

        // The property is read and its value dropped because the read alone must fail. The helper
        // returns what was thrown on the other thread.
        var error = OtherThread.Run(() => _ = renderer.Material);

        Assert.IsType<InvalidOperationException>(error);
    }
}
