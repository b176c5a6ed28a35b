/*
 * Holds SvgRootTag.Read to the behaviour of .NET's XmlReader on the first element of a file.
 * Readable texts must give the same element name and attributes through both, and Refused texts
 * must fail in both, with XmlException from the reader and FormatException from the scanner. Texts
 * are written to a temporary folder as exact bytes, so that encodings and byte offsets are under
 * the test's control. The last test repeats the comparison on the shipped art and also checks the
 * sizes that SpriteLibrary reads from it.
 */
using System.Text;
using System.Xml;
using Caprivolt.Engine.Tests.Audio;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Engine.Tests.World2D;

/// <summary>The root-tag scanner against a real XML reader: the same name and attributes, or both refuse the file.</summary>
public sealed class SvgRootTagTests : IDisposable
{
    private const string Ns = "xmlns=\"http://www.w3.org/2000/svg\"";

    private readonly string dir = Path.Combine(Path.GetTempPath(), "caprivolt-root-" + Guid.NewGuid().ToString("N"));

    public SvgRootTagTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>What an XML reader sees of the root element, read the way the sizes were read before.</summary>
    private static (string, Dictionary<string, string>) Reference(string path)
    {
        // Document types are skipped and no resolver is set, so the public DTD named in the test
        // data is not fetched.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null, IgnoreComments = true };
        using var reader = XmlReader.Create(path, settings);
        while (reader.Read())
        {
            if (reader.NodeType != XmlNodeType.Element) continue;
            var attributes = new Dictionary<string, string>(StringComparer.Ordinal);
            // The name must be taken before moving to the attributes, because the reader then
            // stands on an attribute. LocalName drops the prefix, so s:svg reads as svg, while
            // attributes keep theirs and s:width stays apart from width.
            var name = reader.LocalName;
            while (reader.MoveToNextAttribute()) attributes[reader.Name] = reader.Value;
            return (name, attributes);
        }
        // Throws the same exception type as malformed XML, so the refusal test can treat a missing
        // root like any other failure.
        throw new XmlException("no root element");
    }

    /// <summary>
    /// One comment is 4 + 9000 + 3 = 9007 characters. Two of them push the root tag more than
    /// 18,000 characters into the file, far past the first read.
    /// </summary>
    private static readonly string LongComment = "<!--" + new string('c', 9000) + "-->";

    /// <summary>
    /// Each row is a label for failure messages and a text whose root tag is readable. Values must
    /// arrive decoded and normalised: "1&amp;#48;" is "10", and a line break or tab inside a value
    /// becomes a space. Damage after the root tag is allowed, because both readers stop there, and
    /// a root other than svg is read like any other.
    /// </summary>
    public static TheoryData<string, string> Readable() => new()
    {
        { "plain", $"<svg {Ns} width=\"120\" height=\"80\"><rect/></svg>" },
        { "declaration, comment, whitespace", $"<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<!-- a piece -->\n\n<svg {Ns} viewBox=\"0 0 10 5\"/>" },
        { "byte-order mark", $"\uFEFF<?xml version=\"1.0\"?><svg {Ns} width=\"3\" height=\"4\"/>" },
        { "processing instruction", $"<?xml-stylesheet href=\"a.css\" type=\"text/css\"?>\n<svg {Ns} width=\"1\" height=\"2\"/>" },
        { "public document type", $"<?xml version=\"1.0\"?>\n<!DOCTYPE svg PUBLIC \"-//W3C//DTD SVG 1.1//EN\" \"http://www.w3.org/Graphics/SVG/1.1/DTD/svg11.dtd\">\n<svg {Ns} width=\"5\" height=\"6\"/>" },
        { "document type with a subset", $"<!DOCTYPE svg [\n  <!ENTITY e \"a>b]\">\n  <!-- a > b -->\n  <?pi a > b?>\n]>\n<svg {Ns} width=\"7\" height=\"8\"/>" },
        { "single quotes, spaces around =", $"<svg {Ns} width = '10'\n\theight\n=\"20\" data-q='say \"hi\"'>" },
        { "references", $"<svg {Ns} width=\"1&#48;\" height=\"&#x35;\" id=\"a&amp;b&lt;&gt;&quot;&apos;\"/>" },
        { "whitespace in values", $"<svg {Ns} viewBox=\"0\r\n0\t10\n5\" width=\" 12px \"/>" },
        { "prefixed root", "<s:svg xmlns:s=\"http://www.w3.org/2000/svg\" width=\"1\" height=\"1\" s:width=\"9\"/>" },
        { "another root", "<html><body/></html>" },
        { "root without attributes", "<svg>" },
        { "broken after the root tag", $"<svg {Ns} width=\"1\" height=\"1\"><g><unclosed" },
        { "a long prolog", $"<?xml version=\"1.0\"?>{LongComment}{LongComment}<svg {Ns} width=\"2\" height=\"2\"/>" },
        { "a long root tag", $"<svg {Ns} {string.Join(' ', Enumerable.Range(0, 900).Select(i => $"a{i}=\"{i}\""))} width=\"4\"/>" },
        { "non-ASCII before the tag", $"<!-- héros ✓ -->\n<svg {Ns} aria-label=\"élan\" width=\"1\" height=\"1\"/>" },
    };

    /// <summary>
    /// Each text goes wrong before the end of the root tag or has no root at all, since neither
    /// side looks further than that tag.
    /// </summary>
    public static TheoryData<string, string> Refused() => new()
    {
        { "empty", "" },
        { "only a prolog", "<?xml version=\"1.0\"?>\n<!-- nothing -->\n" },
        { "text before the root", $"hello <svg {Ns}/>" },
        { "truncated start tag", $"<svg {Ns} width=\"10\"" },
        { "truncated value", $"<svg {Ns} width=\"10" },
        { "unterminated comment", $"<!-- <svg {Ns}/>" },
        { "unterminated document type", "<!DOCTYPE svg [ <!ENTITY e \"x\"> " },
        { "unquoted value", $"<svg {Ns} width=10/>" },
        { "no value", $"<svg {Ns} width/>" },
        { "duplicate attribute", $"<svg {Ns} width=\"1\" width=\"2\"/>" },
        { "'<' in a value", $"<svg {Ns} width=\"<1\"/>" },
        { "unknown reference", $"<svg {Ns} width=\"&nbsp;1\"/>" },
        { "bad character reference", $"<svg {Ns} width=\"&#xZZ;\"/>" },
        { "declaration not at the start", $" <?xml version=\"1.0\"?><svg {Ns}/>" },
        { "attributes not separated", $"<svg {Ns} width=\"1\"height=\"2\"/>" },
        { "stray markup", $"<!ELEMENT svg ANY><svg {Ns}/>" },
        { "bad attribute name", $"<svg {Ns} 1a=\"x\"/>" },
        { "bad element name", "<1svg/>" },
    };

    /// <summary>
    /// Writes the encoded text as it is. GetBytes adds no byte-order mark, so a caller that wants
    /// one has to put it in the text.
    /// </summary>
    private string WriteFile(string text, Encoding? encoding = null)
    {
        var path = Path.Combine(dir, Guid.NewGuid().ToString("N") + ".svg");
        File.WriteAllBytes(path, (encoding ?? new UTF8Encoding(false)).GetBytes(text));
        return path;
    }

    [Theory]
    [MemberData(nameof(Readable))]
    public void Reads_the_root_tag_as_an_xml_reader_does(string what, string text)
    {
        // Runs each text as UTF-8 without a mark, UTF-8 with one and little-endian UTF-16 with
        // one.
        foreach (var encoding in new Encoding[] { new UTF8Encoding(false), new UTF8Encoding(true), new UnicodeEncoding(false, true) })
        {
            // A declaration names the encoding the file is in.
            var body = text.TrimStart('\uFEFF').Replace("encoding=\"utf-8\"", $"encoding=\"{encoding.WebName}\"", StringComparison.Ordinal);
            // The preamble is decoded to a character and encoded again with the body, which puts
            // the mark at the start of the file. The first encoding has an empty preamble. Any
            // mark in the test data was trimmed above, so there are never two.
            var path = WriteFile(encoding.GetString(encoding.GetPreamble()) + body, encoding);
            var (name, attributes) = SvgRootTag.Read(path);
            var (refName, refAttributes) = Reference(path);
            Assert.True(refName == name, $"{what} ({encoding.WebName}): {name} against {refName}");
            // Sorted by name, because the order in which a dictionary lists its entries is not
            // part of the comparison.
            Assert.Equal(refAttributes.OrderBy(a => a.Key), attributes.OrderBy(a => a.Key));
        }
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void Refuses_what_an_xml_reader_refuses(string what, string text)
    {
        var path = WriteFile(text);
        // Confirms first that the text really is bad XML, so a faulty test row cannot pass as a
        // correct refusal.
        Assert.ThrowsAny<XmlException>(() => Reference(path));
        var e = Assert.Throws<FormatException>(() => SvgRootTag.Read(path));
        Assert.False(string.IsNullOrEmpty(e.Message), what);
    }

    [Theory]
    [InlineData("<!-- x -->")]
    [InlineData("<!DOCTYPE svg PUBLIC \"-//W3C//DTD SVG 1.1//EN\" \"svg11.dtd\">")]
    [InlineData("<?xml-stylesheet href=\"a.css\"?>")]
    public void Markup_that_straddles_the_first_read_is_read_whole(string markup)
    {
        // The scanner reads the start of a file first: put the markup across that boundary at every offset.
        for (int at = 4096 - 12; at <= 4096 + 2; at++)
        {
            // The padding is exactly 'at' characters long: 4 for the opening, at - 8 letters, and
            // 4 for the closing with its line break. For at = 4084 that is 4 + 4076 + 4. All of it
            // is ASCII without a mark, so the markup starts at byte 'at'.
            var pad = "<!--" + new string('p', at - "<!---->".Length - 1) + "-->\n";
            var path = WriteFile(pad + markup + $"<svg {Ns} width=\"3\" height=\"4\"/>");
            var (name, attributes) = SvgRootTag.Read(path);
            Assert.Equal("svg", name);
            Assert.Equal("4", attributes["height"]);
        }
    }

    [Fact]
    public void Every_shipped_picture_reads_as_with_an_xml_reader()
    {
        var art = ShippedData.Folder("art");
        var files = Directory.EnumerateFiles(art, "*.svg", SearchOption.AllDirectories).ToList();
        // Without this, an empty art folder would let the loop below pass with nothing checked.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var (name, attributes) = SvgRootTag.Read(file);
            var (refName, refAttributes) = Reference(file);
            Assert.True(refName == name, file);
            Assert.True(refAttributes.OrderBy(a => a.Key).SequenceEqual(attributes.OrderBy(a => a.Key)), $"{file}: attributes differ");
            // The scanner accepts any root element, so a picture with another root has to be
            // caught here.
            Assert.Equal("svg", name);
            var (size, _) = SpriteLibrary.ReadSvgSize(file);
            Assert.True(size.X > 0 && size.Y > 0, file);
        }
    }
}
