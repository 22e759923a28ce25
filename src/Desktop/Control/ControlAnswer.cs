using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace HalvoCompanion.Desktop.Control;

/// <summary>The one-line JSON answers: <c>{"ok":true,…}</c> or <c>{"ok":false,"error":"…"}</c>.</summary>
internal static class ControlAnswer
{
    // The answers are read by programs, not put into a page: names with "<" or Japanese text stay as they are.
    private static readonly JsonSerializerOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Ok(params (string Name, JsonNode? Value)[] fields)
    {
        var answer = new JsonObject { ["ok"] = true };
        foreach (var (name, value) in fields)
        {
            answer[name] = value;
        }

        return answer.ToJsonString(Options);
    }

    public static string Error(string message) => new JsonObject { ["ok"] = false, ["error"] = message }.ToJsonString(Options);
}
