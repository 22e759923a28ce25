using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.Settings;

/// <summary>
/// Every scene setting of an engine's scenes with the value each scene gives it, found by building each scene without
/// creating anything; and the check of a value given from outside, whose errors offer the nearest names.
/// </summary>
public sealed class SceneSettingCatalog
{
    private SceneSettingCatalog(IReadOnlyList<string> scenes, IReadOnlyList<SceneSettingEntry> entries)
    {
        Scenes = scenes;
        Entries = entries;
    }

    /// <summary>The scenes in build-index order.</summary>
    public IReadOnlyList<string> Scenes { get; }

    /// <summary>Every setting of every scene, scene by scene, objects in the order the scene makes them.</summary>
    public IReadOnlyList<SceneSettingEntry> Entries { get; }

    /// <summary>Surveys every scene registered on the engine; nothing of them is created or stays.</summary>
    public static SceneSettingCatalog Survey(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var entries = new List<SceneSettingEntry>();
        var scenes = engine.Scenes.Names;
        foreach (string scene in scenes)
        {
            engine.Scenes.Survey(scene, built =>
            {
                foreach (var component in SceneWalk.Components(built))
                {
                    foreach (var field in SettingField.Of(component.GetType()))
                    {
                        entries.Add(new SceneSettingEntry(scene, component.Name, field, field.Format(field.Get(component))));
                    }
                }
            });
        }

        return new SceneSettingCatalog(scenes, entries);
    }

    /// <summary>The settings of one scene.</summary>
    public IEnumerable<SceneSettingEntry> In(string scene) => Entries.Where(e => e.Scene == scene);

    /// <summary>Reads and checks <c>OBJECT/COMPONENT.FIELD=VALUE</c>; throws <see cref="FormatException"/> with what is wrong and the nearest names.</summary>
    public SettingOverride Resolve(string assignment)
    {
        var (name, value) = SettingName.ParseAssignment(assignment);
        return Resolve(name, value);
    }

    public SettingOverride Resolve(SettingName name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        var field = Find(name);
        try
        {
            return new SettingOverride(name, field, field.Parse(value));
        }
        catch (FormatException error)
        {
            throw new FormatException($"{name} {error.Message}", error);
        }
    }

    /// <summary>The field a name stands for; throws <see cref="FormatException"/> for an unknown object, component or field.</summary>
    public SettingField Find(SettingName name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var ofObject = Entries.Where(e => e.Object == name.Object).ToList();
        if (ofObject.Count == 0)
        {
            throw Unknown($"No scene has an object \"{name.Object}\" with settings", name.Object, Entries.Select(e => e.Object), "objects with settings");
        }

        var ofComponent = ofObject.Where(e => e.Field.Component == name.Component).ToList();
        if (ofComponent.Count == 0)
        {
            throw Unknown($"\"{name.Object}\" has no component {name.Component} with settings", name.Component, ofObject.Select(e => e.Field.Component), "its components with settings");
        }

        return ofComponent.FirstOrDefault(e => e.Field.Name == name.Field)?.Field
            ?? throw Unknown($"{name.Component} of \"{name.Object}\" has no setting {name.Field}", name.Field, ofComponent.Select(e => e.Field.Name), "its settings");
    }

    private static FormatException Unknown(string what, string typed, IEnumerable<string> known, string listName)
    {
        var names = known.Distinct().ToList();
        var near = NearestNames.Of(typed, names);
        string help = near.Count > 0
            ? $". Did you mean {string.Join(" or ", near.Select(Shown))}?"
            : $"; {listName}: {string.Join(", ", names.Select(Shown))}.";
        return new FormatException(what + help);
    }

    private static string Shown(string name) => name.Contains(' ', StringComparison.Ordinal) ? $"\"{name}\"" : name;
}
