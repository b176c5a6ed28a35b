namespace Caprivolt.Game.Core;

/// <summary>
/// The text-table format: lines split at "\n", empty lines skipped; each line is a key (the text
/// before the first "=", untrimmed) and a value (the text up to a second "=", if any, with carriage
/// returns removed). A line without "=" is skipped and a repeated key keeps its first value.
/// </summary>
public static class PropertiesFile
{
    public static Dictionary<string, string> Parse(string content, string source = "", Action<string>? warn = null)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        var lines = content.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            if (line.Length == 0) continue;
            int eq = line.IndexOf('=');
            if (eq < 0)
            {
                if (line.Trim().Length > 0) warn?.Invoke($"{source}:{n + 1}: line without '=' skipped");
                continue;
            }
            var key = line[..eq];
            var rest = line[(eq + 1)..];
            int second = rest.IndexOf('=');
            var value = (second < 0 ? rest : rest[..second]).Replace("\r", "");
            if (!map.TryAdd(key, value)) warn?.Invoke($"{source}:{n + 1}: key '{key}' repeated, first value kept");
        }
        return map;
    }
}
