/*
 * Gets the root tag by decoding a prefix of the file and scanning it from the beginning, then
 * trying again with a longer prefix if the text ran out. Read owns that loop, Decode turns the
 * bytes into text, and Parse steps over the prolog and hands the root tag to StartTag. The
 * scanners take an index by reference and move it forward. The whole flag ties them to the loop:
 * when the text ends too early they return null to ask for more bytes, or throw once there are
 * none. No scan state survives between tries.
 */
using System.Text;

namespace Caprivolt.Engine.World2D;

/// <summary>
/// Reads the root element's start tag of an XML file: the name and attributes, nothing after it.
/// Skips the prolog (byte-order mark, XML declaration, comments, processing instructions, the
/// document type and whitespace) without any XML library, so reading a picture's size does not load
/// one. Anything not well formed up to the end of that tag is a <see cref="FormatException"/>.
/// </summary>
internal static class SvgRootTag
{
    /// <summary>
    /// The buffer starts here and grows fourfold, so a big file goes through 4096, 16384, 65536 and
    /// so on, and reaches MaxRead (67108864) after seven steps.
    /// </summary>
    private const int FirstRead = 4096;
    private const int MaxRead = 64 << 20;

    /// <summary>The root element's local name and its attributes by qualified name, values unescaped.</summary>
    /// <exception cref="FormatException">The file is not well formed up to the root's start tag, or has no root element.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be read.</exception>
    public static (string localName, Dictionary<string, string> attributes) Read(string path)
    {
        // A buffer size of 1 turns off the stream's own buffering, since the reads already go
        // straight into the array below.
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        // The root tag is near the start of any picture: read a little, and more only when a long
        // prolog or tag runs past it.
        var bytes = new byte[(int)Math.Min(s.Length, FirstRead)];
        int have = 0;
        while (true)
        {
            // Reads only the part not yet filled. The count falls short of the request only at the
            // end of the file.
            have += s.ReadAtLeast(bytes.AsSpan(have), bytes.Length - have, throwOnEndOfStream: false);
            // True once no bytes are left, either after a short read or with the position at the
            // file's end. An empty file gets here with have at 0 and whole true, so Parse throws.
            bool whole = have < bytes.Length || s.Position >= s.Length;
            // Decoding starts at byte 0 on each pass, so a character cut in half at the end of one
            // prefix comes out complete on the next.
            var result = Parse(Decode(bytes.AsSpan(0, have)), whole);
            if (result is { } found) return found;
            if (whole) throw new FormatException("no root element");
            if (bytes.Length >= MaxRead) throw new FormatException($"no root element in the first {MaxRead >> 20} MB");
            // Resize keeps the bytes already read, so have stays valid. A 20000-byte file is tried
            // at 4096, 16384 and then 20000 bytes, where whole becomes true.
            Array.Resize(ref bytes, (int)Math.Min(Math.Min(s.Length, MaxRead), (long)bytes.Length * 4));
        }
    }

    /// <summary>
    /// Only a byte-order mark selects UTF-16; without one the bytes are taken as UTF-8. The mark is
    /// cut off first because GetString would keep it as a character.
    /// </summary>
    private static string Decode(ReadOnlySpan<byte> b)
    {
        if (b.Length >= 2 && b[0] == 0xFF && b[1] == 0xFE) return Encoding.Unicode.GetString(b[2..]);
        if (b.Length >= 2 && b[0] == 0xFE && b[1] == 0xFF) return Encoding.BigEndianUnicode.GetString(b[2..]);
        if (b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF) b = b[3..];
        return Encoding.UTF8.GetString(b);
    }

    /// <summary>Null when the text ends before the tag does and more of the file may follow.</summary>
    private static (string, Dictionary<string, string>)? Parse(string t, bool whole)
    {
        int i = 0;
        if (t.Length > 0 && t[0] == '\uFEFF') i = 1;
        // Remembers the one offset at which an XML declaration is accepted, after a leading U+FEFF
        // if there is one.
        int start = i;
        while (true)
        {
            SkipSpace(t, ref i);
            if (i >= t.Length) return whole ? throw new FormatException("no root element") : null;
            if (t[i] != '<') throw new FormatException($"text before the root element at offset {i}");
            // Too little left to tell which markup starts here.
            if (!whole && t.Length - i < "<!DOCTYPE".Length) return null;
            // The order of these tests matters: comments and the document type also begin with
            // "<!", so they must be recognised before the bare "<!" branch rejects the rest.
            if (At(t, i, "<?"))
            {
                // The search starts after the opening two characters, so the question mark in
                // "<?>" cannot serve as both start and end.
                int end = t.IndexOf("?>", i + 2, StringComparison.Ordinal);
                if (end < 0) return More(whole, "an unterminated processing instruction");
                // With a newline before "<?xml ", i is 1 while start is 0, and the file is
                // rejected.
                if (IsDeclaration(t, i) && i != start) throw new FormatException("an XML declaration after the start of the file");
                i = end + 2;
            }
            else if (At(t, i, "<!--"))
            {
                int end = t.IndexOf("-->", i + 4, StringComparison.Ordinal);
                if (end < 0) return More(whole, "an unterminated comment");
                i = end + 3;
            }
            else if (At(t, i, "<!DOCTYPE"))
            {
                if (!SkipDoctype(t, ref i)) return More(whole, "an unterminated document type");
            }
            else if (At(t, i, "<!"))
            {
                throw new FormatException($"unexpected markup before the root element at offset {i}");
            }
            else
            {
                // Any other '<' is taken as the root tag. A closing tag such as "</a>" fails there
                // because '/' cannot start a name.
                return StartTag(t, i + 1, whole);
            }
        }
    }

    /// <summary>
    /// The single place where running out of text becomes either a request for more bytes (null) or
    /// an error.
    /// </summary>
    private static (string, Dictionary<string, string>)? More(bool whole, string what)
        => whole ? throw new FormatException($"{what} before the root element") : null;

    /// <summary>
    /// The whitespace after "&lt;?xml" is required so that "&lt;?xml-stylesheet" is treated as an
    /// ordinary processing instruction, which may stand later in the prolog.
    /// </summary>
    private static bool IsDeclaration(string t, int i)
        => At(t, i, "<?xml") && i + 5 < t.Length && IsSpace(t[i + 5]);

    /// <summary>Past the document type's closing '&gt;', quoted strings and an internal subset included.</summary>
    private static bool SkipDoctype(string t, ref int i)
    {
        // Works on a local index and writes i back only on success, so a false result leaves the
        // caller's position alone.
        int j = i + "<!DOCTYPE".Length;
        bool inSubset = false;
        while (j < t.Length)
        {
            char c = t[j];
            // Quoted strings are jumped whole, since a '>' or ']' inside one must not end
            // anything.
            if (c is '"' or '\'')
            {
                int end = t.IndexOf(c, j + 1);
                if (end < 0) return false;
                // Comments in the subset are jumped for the same reason: an apostrophe in one
                // would otherwise open a string.
                j = end + 1;
            }
            else if (inSubset && At(t, j, "<!--"))
            {
                int end = t.IndexOf("-->", j + 4, StringComparison.Ordinal);
                if (end < 0) return false;
                j = end + 3;
            }
            else if (inSubset && At(t, j, "<?"))
            {
                int end = t.IndexOf("?>", j + 2, StringComparison.Ordinal);
                if (end < 0) return false;
                j = end + 2;
            }
            else if (c == '[' && !inSubset) { inSubset = true; j++; }
            else if (c == ']' && inSubset) { inSubset = false; j++; }
            else if (c == '>' && !inSubset) { i = j + 1; return true; }
            else j++;
        }
        return false;
    }

    private static (string, Dictionary<string, string>)? StartTag(string t, int i, bool whole)
    {
        // A name cut off by the end of the text is harmless: i is then at the end, and the check
        // after the next SkipSpace asks for more.
        var name = Name(t, ref i);
        if (name is null) return i >= t.Length ? More(whole, "an unterminated start tag") : throw new FormatException("the root element has no valid name");
        var attributes = new Dictionary<string, string>(StringComparer.Ordinal);
        while (true)
        {
            // Whitespace is optional before the end of the tag but required before an attribute,
            // so the result is kept until it is known which one follows.
            bool spaced = SkipSpace(t, ref i);
            if (i >= t.Length) return More(whole, "an unterminated start tag");
            if (t[i] == '>' || At(t, i, "/>"))
            {
                // Only the element loses its prefix: "svg:svg" gives "svg", while an attribute
                // keeps its full name as the key.
                int colon = name.IndexOf(':');
                return (colon >= 0 ? name[(colon + 1)..] : name, attributes);
            }
            // A '/' as the very last character may be the first half of "/>", so it is an error
            // only when another character follows it.
            if (t[i] == '/') return i + 1 >= t.Length ? More(whole, "an unterminated start tag") : throw new FormatException("a stray '/' in the root element's start tag");
            if (!spaced) throw new FormatException("attributes of the root element are not separated by whitespace");
            var attr = Name(t, ref i);
            if (attr is null) return i >= t.Length ? More(whole, "an unterminated start tag") : throw new FormatException("an attribute of the root element has no valid name");
            SkipSpace(t, ref i);
            if (i >= t.Length) return More(whole, "an unterminated start tag");
            if (t[i] != '=') throw new FormatException($"attribute '{attr}' of the root element has no value");
            i++;
            SkipSpace(t, ref i);
            if (i >= t.Length) return More(whole, "an unterminated start tag");
            char q = t[i];
            if (q is not ('"' or '\'')) throw new FormatException($"the value of attribute '{attr}' is not quoted");
            // Only the quote that opened the value closes it, so the other kind, or a '>', may
            // appear inside.
            int end = t.IndexOf(q, i + 1);
            if (end < 0) return More(whole, "an unterminated start tag");
            var value = Unescape(t.AsSpan(i + 1, end - i - 1), attr);
            if (!attributes.TryAdd(attr, value)) throw new FormatException($"attribute '{attr}' appears twice on the root element");
            i = end + 1;
        }
    }

    /// <summary>An XML name at <paramref name="i"/>, moving past it; null when none starts there.</summary>
    private static string? Name(string t, ref int i)
    {
        // Digits, '-' and '.' cannot start a name. Characters from 0x80 up are accepted without a
        // closer check, which lets surrogate pairs through.
        if (i >= t.Length || !(char.IsLetter(t[i]) || t[i] is '_' or ':' || t[i] >= 0x80)) return null;
        int start = i;
        while (i < t.Length && !IsSpace(t[i]) && t[i] is not ('=' or '/' or '>' or '<' or '"' or '\'')) i++;
        return t[start..i];
    }

    /// <summary>An attribute value with its references replaced and its whitespace made spaces.</summary>
    private static string Unescape(ReadOnlySpan<char> v, string attr)
    {
        // Values with nothing to replace are copied directly, without a StringBuilder.
        if (v.IndexOfAny('&', '<') < 0 && v.IndexOfAny('\t', '\n', '\r') < 0) return v.ToString();
        var sb = new StringBuilder(v.Length);
        for (int i = 0; i < v.Length; i++)
        {
            char c = v[i];
            if (c == '<') throw new FormatException($"a '<' in the value of attribute '{attr}'");
            // A CR LF pair becomes one space: the CR is dropped here and the LF adds the space on
            // the next round.
            if (c == '\r' && i + 1 < v.Length && v[i + 1] == '\n') continue;
            if (c is '\t' or '\n' or '\r') { sb.Append(' '); continue; }
            if (c != '&') { sb.Append(c); continue; }
            // The offset is relative to i. In "a&lt;b", i is 1 and semi is 3, so the entity is
            // "lt" and i moves to 4, the semicolon, which the loop then steps past.
            int semi = v[i..].IndexOf(';');
            if (semi < 0) throw new FormatException($"an unterminated reference in the value of attribute '{attr}'");
            var entity = v.Slice(i + 1, semi - 1);
            i += semi;
            switch (entity)
            {
                case "lt": sb.Append('<'); break;
                case "gt": sb.Append('>'); break;
                case "amp": sb.Append('&'); break;
                case "quot": sb.Append('"'); break;
                case "apos": sb.Append('\''); break;
                default:
                    // The character is appended as it is, so "&#10;" yields a real line feed,
                    // unlike a literal one, which becomes a space.
                    if (entity.Length > 1 && entity[0] == '#' && CharRef(entity[1..]) is { } code) sb.Append(char.ConvertFromUtf32(code));
                    else throw new FormatException($"an unknown reference '&{entity};' in the value of attribute '{attr}'");
                    break;
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Gives null for anything that is not a usable code point: no digits, a wrong digit, zero, a
    /// surrogate or a value above 0x10FFFF. ConvertFromUtf32 would throw a different exception on
    /// the last two.
    /// </summary>
    private static int? CharRef(ReadOnlySpan<char> digits)
    {
        bool hex = digits.Length > 0 && digits[0] == 'x';
        if (hex) digits = digits[1..];
        if (digits.Length == 0) return null;
        long code = 0;
        foreach (var d in digits)
        {
            int k = d is >= '0' and <= '9' ? d - '0' : hex && d is >= 'a' and <= 'f' ? d - 'a' + 10 : hex && d is >= 'A' and <= 'F' ? d - 'A' + 10 : -1;
            if (k < 0) return null;
            code = code * (hex ? 16 : 10) + k;
            // Checking after every digit keeps code small however long the digits run, so it
            // cannot overflow. "x1F600" passes through 0x1, 0x1F, 0x1F6 and 0x1F60 to 0x1F600.
            if (code > 0x10FFFF) return null;
        }
        return code is 0 or (>= 0xD800 and <= 0xDFFF) ? null : (int)code;
    }

    private static bool SkipSpace(string t, ref int i)
    {
        int start = i;
        while (i < t.Length && IsSpace(t[i])) i++;
        return i > start;
    }

    private static bool IsSpace(char c) => c is ' ' or '\t' or '\n' or '\r';

    /// <summary>
    /// CompareOrdinal stops at the end of the string, so a remainder shorter than s counts as
    /// different and needs no length check.
    /// </summary>
    private static bool At(string t, int i, string s) => string.CompareOrdinal(t, i, s, 0, s.Length) == 0;
}
