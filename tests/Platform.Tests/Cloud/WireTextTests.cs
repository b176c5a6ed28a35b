using Caprivolt.Platform.Cloud;

namespace Caprivolt.Platform.Tests.Cloud;

public class WireTextTests
{
    [Theory]
    [InlineData("Max")]
    [InlineData("")]
    [InlineData("Ünïcödé ñame, with commas")]
    [InlineData("C:\\games\\save")]          // a backslash before a letter needs no guard
    [InlineData("ends with \\")]
    public void A_text_without_separators_travels_exactly_as_written(string text)
    {
        Assert.True(WireText.IsPlain(text));
        Assert.Same(text, WireText.Encode(text));
        Assert.Equal(text, WireText.Decode(text));
    }

    [Theory]
    [InlineData("x;coins\\,System.Int64\\,999")]   // would add a field
    [InlineData("a|b")]                            // would end the answer's path part
    [InlineData("team #1")]                        // would split a collection answer
    [InlineData("100%")]                           // would split a list element
    [InlineData("\\1 \\0 \\, \\4")]                 // texts that look like escapes
    [InlineData(";|#%\\,")]
    public void A_text_with_separators_comes_back_whole_and_carries_none_of_them(string text)
    {
        var wire = WireText.Encode(text);
        Assert.Equal(-1, wire.IndexOfAny(new[] { ';', '|', '#', '%' }));
        Assert.DoesNotContain("\\,", wire, StringComparison.Ordinal);
        Assert.Equal(text, WireText.Decode(wire));
    }
}
