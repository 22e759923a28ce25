using System.Runtime.CompilerServices;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.Settings;

/// <summary>
/// The scene settings of one engine. Held values are taken as the scene's own each time a scene is built, after its
/// build step and before any creation step, on every object of that name; a live write sets the components of the
/// loaded scenes now. Both go through the same check, against the <see cref="Catalog"/> of the engine's scenes.
/// </summary>
public sealed class SceneSettings
{
    private static readonly ConditionalWeakTable<Engine.Engine, SceneSettings> ByEngine = new();
    private readonly Engine.Engine _engine;
    private readonly List<SettingOverride> _held = [];
    private SceneSettingCatalog? _catalog;

    private SceneSettings(Engine.Engine engine)
    {
        _engine = engine;
        engine.Scenes.Built += ApplyHeld;
    }

    /// <summary>Raised on the main thread after each live write, with what was written.</summary>
    public event Action<SettingOverride>? Written;

    /// <summary>The values every later build takes, one per setting, the latest given last.</summary>
    public IReadOnlyList<SettingOverride> Held => _held;

    /// <summary>Every setting of the engine's scenes, surveyed once on first use.</summary>
    public SceneSettingCatalog Catalog => _catalog ??= SceneSettingCatalog.Survey(_engine);

    public static SceneSettings Of(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.CheckThread();
        return ByEngine.GetValue(engine, static e => new SceneSettings(e));
    }

    /// <summary>Every later build of a scene with the object takes this value; an earlier value of the same setting is replaced.</summary>
    public void Hold(SettingOverride setting)
    {
        ArgumentNullException.ThrowIfNull(setting);
        _engine.CheckThread();
        _held.RemoveAll(h => h.Name == setting.Name);
        _held.Add(setting);
    }

    public void Hold(IEnumerable<SettingOverride> settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        foreach (var setting in settings)
        {
            Hold(setting);
        }
    }

    /// <summary>
    /// Sets the field on every live component of that name in the loaded scenes, now; the number written (0 when no
    /// loaded scene has the object). What the component does with it is its own affair: a value read only at creation stays read.
    /// </summary>
    public int Write(SettingOverride setting)
    {
        ArgumentNullException.ThrowIfNull(setting);
        _engine.CheckThread();
        int written = 0;
        foreach (var scene in _engine.LoadedScenes)
        {
            written += Apply(scene, setting);
        }

        Written?.Invoke(setting);
        return written;
    }

    /// <summary>Checks <c>OBJECT/COMPONENT.FIELD=VALUE</c> and writes it live; throws <see cref="FormatException"/> as <see cref="SceneSettingCatalog.Resolve(string)"/> does.</summary>
    public int Write(string assignment) => Write(Catalog.Resolve(assignment));

    /// <summary>The value of a setting on its first live component in the loaded scenes; null when none has the object now.</summary>
    public string? Read(SettingName name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var field = Catalog.Find(name);
        foreach (var scene in _engine.LoadedScenes)
        {
            foreach (var component in SceneWalk.Components(scene))
            {
                if (Matches(component, name))
                {
                    return field.Format(field.Get(component));
                }
            }
        }

        return null;
    }

    private void ApplyHeld(Scene scene)
    {
        foreach (var setting in _held)
        {
            Apply(scene, setting);
        }
    }

    private static int Apply(Scene scene, SettingOverride setting)
    {
        int written = 0;
        foreach (var component in SceneWalk.Components(scene))
        {
            if (Matches(component, setting.Name) && component.GetType() == setting.Field.ComponentType)
            {
                setting.Field.Set(component, setting.Value);
                written++;
            }
        }

        return written;
    }

    private static bool Matches(Component component, SettingName name) =>
        component.Name == name.Object && component.GetType().Name == name.Component;
}
