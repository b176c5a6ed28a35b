using System.Reflection;
using System.Text;
using Caprivolt.Engine;

namespace Caprivolt.Game.Core;

/// <summary>
/// Gives a cue manager its audio sources: each public <see cref="SoundSource"/> field the scene
/// left empty gets a child object of the field's name playing the bank sound named after the field
/// ("wrongMoveSound" in folder "game" plays "game/wrong_move").
/// </summary>
internal static class AudioCueSources
{
    public static IEnumerable<FieldInfo> Fields(Type t) =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public).Where(f => f.FieldType == typeof(SoundSource));

    public static void Fill(MonoBehaviour owner, string folder)
    {
        foreach (var f in Fields(owner.GetType()))
        {
            if (f.GetValue(owner) is SoundSource s && s) continue;
            var go = new GameObject(f.Name, owner.transform);
            var source = go.AddComponent<SoundSource>();
            source.clip = SoundName(folder, f.Name);
            f.SetValue(owner, source);
        }
        if (owner.GetComponentInParent<SfxController>() is null) owner.gameObject.AddComponent<SfxController>();
    }

    /// <summary>"levelStartBoss1Sound" → "folder/level_start_boss_1".</summary>
    public static string SoundName(string folder, string field)
    {
        var stem = field.EndsWith("AudioSource", StringComparison.Ordinal) ? field[..^"AudioSource".Length]
            : field.EndsWith("Sound", StringComparison.Ordinal) ? field[..^"Sound".Length] : field;
        var sb = new StringBuilder(folder).Append('/');
        for (int i = 0; i < stem.Length; i++)
        {
            char c = stem[i];
            bool boundary = i > 0 && (char.IsUpper(c) || (char.IsDigit(c) && !char.IsDigit(stem[i - 1])));
            if (boundary) sb.Append('_');
            sb.Append(char.ToLowerInvariant(c));
        }
        return sb.ToString();
    }
}
