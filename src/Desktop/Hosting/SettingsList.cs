/*
 * Prints a settings catalog as plain text in one pass: two fixed heading lines, then a block per
 * scene whose columns are sized from that scene's own entries.
 */
using HalvoCompanion.Platform.Settings;

namespace HalvoCompanion.Desktop.Hosting;

/// <summary>What <c>--list-settings</c> prints: scene by scene, each setting's name, type and the value the scene gives it.</summary>
internal static class SettingsList
{
    public static void Write(SceneSettingCatalog catalog, string? scene, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        ArgumentNullException.ThrowIfNull(output);
        output.WriteLine("Scene settings as OBJECT/COMPONENT.FIELD, their types and the values the scenes give them.");
        output.WriteLine("Give one a value of yours with --set \"OBJECT/COMPONENT.FIELD=VALUE\"; every scene with the object takes it.");
        foreach (string name in catalog.Scenes)
        {
            // The match is exact, case included; a name that fits no scene leaves just the two
            // heading lines, with no error.
            if (scene is not null && name != scene)
            {
                continue;
            }

            output.WriteLine();
            output.WriteLine(name);
            var entries = catalog.In(name).ToList();
            // Must come before the widths: Max over an empty list of ints throws.
            if (entries.Count == 0)
            {
                output.WriteLine("  (no settings)");
                continue;
            }

            int nameWidth = entries.Max(e => e.Name.ToString().Length);
            int typeWidth = entries.Max(e => e.Field.TypeText.Length);
            foreach (var entry in entries)
            {
                // An empty text would read as a missing column.
                string value = entry.Field.Kind == SettingKind.Text && entry.Value.Length == 0 ? "\"\"" : entry.Value;
                // With names of 12 and 20 characters, the shorter gets 8 spaces, so both types
                // start after 24 characters; the value comes last and needs no padding.
                output.WriteLine($"  {entry.Name.ToString().PadRight(nameWidth)}  {entry.Field.TypeText.PadRight(typeWidth)}  {value}");
            }
        }
    }
}
