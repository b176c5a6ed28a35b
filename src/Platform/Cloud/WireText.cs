using System.Text;

namespace Caprivolt.Platform.Cloud;

/// <summary>
/// How a text value travels inside the plug-in protocol. The protocol's separators (";", "|", "#",
/// "%" and the pair backslash-comma) would end a field, a record or a list element early, so a text
/// value carries them as a backslash and a digit: "\1" ";", "\2" "|", "\3" "#", "\4" "%", and "\0"
/// for a backslash that would otherwise be read as one of these or form the pair. Any other text
/// travels exactly as written. Both sides of the protocol use this one codec.
/// </summary>
public static class WireText
{
    private const char Escape = '\\';

    /// <summary>True when the text needs no change to travel.</summary>
    public static bool IsPlain(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c is ';' or '|' or '#' or '%') return false;
            if (c == Escape && i + 1 < text.Length && NeedsGuard(text[i + 1])) return false;
        }
        return true;
    }

    public static string Encode(string text)
    {
        if (IsPlain(text)) return text;
        var sb = new StringBuilder(text.Length + 8);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            switch (c)
            {
                case ';': sb.Append(Escape).Append('1'); break;
                case '|': sb.Append(Escape).Append('2'); break;
                case '#': sb.Append(Escape).Append('3'); break;
                case '%': sb.Append(Escape).Append('4'); break;
                case Escape when i + 1 < text.Length && NeedsGuard(text[i + 1]):
                    sb.Append(Escape).Append('0');
                    break;
                default: sb.Append(c); break;
            }
        }
        return sb.ToString();
    }

    public static string Decode(string wire)
    {
        if (wire.IndexOf(Escape) < 0) return wire;
        var sb = new StringBuilder(wire.Length);
        for (int i = 0; i < wire.Length; i++)
        {
            char c = wire[i];
            if (c == Escape && i + 1 < wire.Length && wire[i + 1] is >= '0' and <= '4')
            {
                sb.Append(wire[++i] switch { '0' => Escape, '1' => ';', '2' => '|', '3' => '#', _ => '%' });
                continue;
            }
            sb.Append(c);
        }
        return sb.ToString();
    }

    // A backslash before these would read as an escape or as the field separator.
    private static bool NeedsGuard(char next) => next is ',' or (>= '0' and <= '4');
}
