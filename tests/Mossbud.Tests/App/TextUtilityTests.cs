/*
 * Pins the text side of GameUtils and its neighbours: number lists, dates, base64 forms, hashing,
 * link parameters, colours, emoji removal, joining and JSON lists. The calls are pure functions of
 * their arguments, so no harness is created. The exact strings matter because encoded text is
 * decoded again elsewhere in the same tests, and a changed format would break that round trip. The
 * culture test alone alters shared state and restores it.
 */
using System.Globalization;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Tests.App;

public class TextUtilityTests
{
    /// <summary>
    /// Entries that do not parse as a 32-bit integer are skipped, not reported: blanks, x, 3.5 and
    /// 2147483648, which is one above the largest int. Spaces around a number and a leading sign
    /// are accepted.
    /// </summary>
    [Theory]
    [InlineData("10, 15,20", new[] { 10, 15, 20 })]
    [InlineData("1,,x,2,", new[] { 1, 2 })]
    [InlineData("", new int[0])]
    [InlineData("3.5,4", new[] { 4 })]
    [InlineData(" -7 ,+8,2147483648,-2147483648", new[] { -7, 8, int.MinValue })]
    public void Int_lists_keep_only_whole_numbers(string text, int[] expected) =>
        Assert.Equal(expected, GameUtils.SplitToInts(text));

    /// <summary>
    /// Parentheses mean a negative number, so (2) reads as -2. With a semicolon as delimiter, 2,5
    /// is one entry whose comma is ignored, giving 25. 1e39 exceeds the largest float, about
    /// 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("0.5, 1e-1,(2)", new[] { 0.5f, 0.1f, -2f })]
    [InlineData("1;2,5;x", new[] { 1f, 25f })]   // another delimiter; the comma is then a group separator
    [InlineData("3-,1e39,,", new[] { -3f })]       // trailing sign; past the float range is dropped
    public void Float_lists_read_every_number_style(string text, float[] expected)
    {
        var delimiter = text.Contains(';') ? ';' : ',';
        Assert.Equal(expected, GameUtils.SplitToFloats(text, delimiter));
    }

    [Fact]
    public void Number_lists_ignore_the_machine_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German swaps the roles of point and comma, so a culture-bound parse of 0.5 would
            // give 5 and formatting would write 0,5.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(new[] { 0.5f }, GameUtils.SplitToFloats("0.5"));
            Assert.Equal("0.5, 1.25", GameUtils.StringifyList(new[] { 0.5f, 1.25f }));
            // The text is the DateTime.ToBinary value, which stores the UTC kind in the high bits:
            // 638396640000000000 + 4611686018427387904 = 5250082658427387904. Plain ticks would
            // lose the kind.
            Assert.Equal("5250082658427387904",
                GameUtils.DateToStr(new DateTime(638396640000000000, DateTimeKind.Utc)));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// The level is a zero-based index held within the table: -1 reads entry 0 and 7 reads entry 4,
    /// the last of five.
    /// </summary>
    [Theory]
    [InlineData(-1, 10)]
    [InlineData(0, 10)]
    [InlineData(2, 20)]
    [InlineData(7, 40)]
    public void Per_level_tables_clamp_the_level(int level, int expected) =>
        Assert.Equal(expected, GameUtils.GetClamped(GameUtils.SplitToInts("10,15,20,30,40"), level));

    /// <summary>
    /// An empty list has no index to clamp to, so empty and null lists both give the type's default
    /// instead of throwing.
    /// </summary>
    [Fact]
    public void Clamped_reads_of_missing_lists_give_the_default()
    {
        Assert.Equal(0, GameUtils.GetClamped(new List<int>(), 3));
        Assert.Equal(0f, GameUtils.GetClamped((List<float>?)null, 0));
        Assert.Null(GameUtils.GetClamped(Array.Empty<string>(), 0));
    }

    /// <summary>
    /// The bytes FB FF are +/8= in ordinary base64; plus becomes a minus, the slash an underscore,
    /// and the padding goes. Decoding has to restore the padding from the length.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xFB, 0xFF }, "-_8")]
    [InlineData(new byte[] { 0xFB }, "-w")]
    [InlineData(new byte[] { 1, 2, 3 }, "AQID")]
    [InlineData(new byte[0], "")]
    public void Url_safe_base64_drops_padding_and_round_trips(byte[] data, string text)
    {
        Assert.Equal(text, GameUtils.Base64UriSafeEncode(data));
        Assert.Equal(data, GameUtils.Base64UriSafeDecode(text));
    }

    [Theory]
    [InlineData("-w==")]   // padding is accepted on the way in
    [InlineData("-w=")]
    public void Url_safe_decoding_accepts_padded_text(string text) =>
        Assert.Equal(new byte[] { 0xFB }, GameUtils.Base64UriSafeDecode(text));

    /// <summary>
    /// Four characters carry three bytes, so one left over holds just 6 bits and cannot form a
    /// byte. The star is outside the alphabet.
    /// </summary>
    [Theory]
    [InlineData("abcde")]   // length 1 modulo 4
    [InlineData("ab*d")]
    public void Url_safe_decoding_rejects_impossible_text(string text) =>
        Assert.Throws<FormatException>(() => GameUtils.Base64UriSafeDecode(text));

    /// <summary>
    /// This variant is not URL-safe: the plus sign and the padding survive. The text is encoded as
    /// UTF-8, so an accented letter takes two bytes.
    /// </summary>
    [Theory]
    [InlineData("\u00FB\u00EF", "w7vDrw==")]      // padding stays
    [InlineData("??>", "Pz8+")]
    [InlineData("???", "Pz8_")]                   // "/" becomes "_"
    [InlineData("héllo wörld", "aMOpbGxvIHfDtnJsZA==")]
    public void No_slash_base64_only_swaps_the_slash(string plain, string encoded)
    {
        Assert.Equal(encoded, GameUtils.Base64NoSlashEncode(plain));
        Assert.Equal(plain, GameUtils.Base64NoSlashDecode(encoded));
        Assert.Equal(plain, GameUtils.Base64Decode(GameUtils.Base64Encode(plain)));
    }

    /// <summary>
    /// The byte FF cannot occur in UTF-8, and decoding replaces it instead of throwing.
    /// </summary>
    [Fact]
    public void Base64_text_of_broken_utf8_decodes_to_replacement_characters() =>
        Assert.Equal("\uFFFD", GameUtils.Base64Decode(Convert.ToBase64String(new byte[] { 0xFF })));

    /// <summary>
    /// The hash text is the number's decimal digits, encoded as base64 without padding: the first
    /// hash starts with 523, which encodes to NTIz. Its 19 digits give 26 characters.
    /// </summary>
    [Theory]
    [InlineData("abc", 5237964368772089671UL, "NTIzNzk2NDM2ODc3MjA4OTY3MQ")]
    [InlineData("", 3074457345618258791UL, "MzA3NDQ1NzM0NTYxODI1ODc5MQ")]
    public void Knuth_hash_and_its_text_match_the_worked_examples(string s, ulong hash, string text)
    {
        Assert.Equal(hash, GameUtils.KnuthHash(s));
        Assert.Equal(text, GameUtils.Hash(s));
    }

    /// <summary>
    /// A 64-bit hash has at most 20 decimal digits, and 20 bytes need 27 base64 characters once the
    /// padding is dropped.
    /// </summary>
    [Fact]
    public void Hash_text_stays_within_27_characters() =>
        Assert.InRange(GameUtils.Hash(new string('\uFFFF', 40)).Length, 1, 27);

    /// <summary>
    /// Percent codes are decoded before plus signs turn into spaces, so even %2B ends up as a
    /// space. A pair splits at its first equals sign, a key without one gets an empty value, and an
    /// empty pair yields an empty key. The fragment is not cut off but stays part of the last
    /// value.
    /// </summary>
    public static TheoryData<string, string[]> QueryCases => new()
    {
        // pairs of key, value
        { "https://mossbud.example/g?t=gift&l=Hi+there&d=x%2By", new[] { "t", "gift", "l", "Hi there", "d", "x y" } },
        { "https://mossbud.example/g", new string[0] },
        { "https://mossbud.example/g?a=1&a=2", new[] { "a", "2" } },
        { "https://mossbud.example/g?k", new[] { "k", "" } },
        { "https://mossbud.example/g?a=1&&b=x=y", new[] { "a", "1", "", "", "b", "x=y" } },
        // a padded share string keeps its padding, so the game refuses it as the slime tool does
        { "https://mossbud.example/g?d=QUJD==&t=gift", new[] { "d", "QUJD==", "t", "gift" } },
        { "https://mossbud.example/g?q=what?#frag", new[] { "q", "what?#frag" } },
        { "https://mossbud.example/g?n%C3%A4me=%E2%9C%93", new[] { "näme", "✓" } },
    };

    [Theory]
    [MemberData(nameof(QueryCases))]
    public void Query_parameters_are_decoded_and_the_last_duplicate_wins(string link, string[] pairs)
    {
        var map = GameUtils.GetUriQueryParams(new Uri(link));
        // Repeated keys collapse, so the count is compared with the distinct pairs expected.
        Assert.Equal(pairs.Length / 2, map.Count);
        for (int i = 0; i < pairs.Length; i += 2)
            Assert.Equal(pairs[i + 1], map[pairs[i]]);
    }

    /// <summary>
    /// Both the triple-slash form and the bare scheme before a drive letter lose just their prefix,
    /// and a plain path passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData("file:///tmp/a.slm", "/tmp/a.slm")]
    [InlineData("file:C:/a.slm", "C:/a.slm")]
    [InlineData("/tmp/a.slm", "/tmp/a.slm")]
    public void File_urls_lose_their_scheme(string url, string path) => Assert.Equal(path, GameUtils.FileUrlToPath(url));

    /// <summary>
    /// Six digits get an alpha of FF. Another length up to eight is read as one 32-bit number with
    /// alpha in the lowest byte, so FFF is 00000FFF: blue 0F, alpha FF.
    /// </summary>
    [Theory]
    [InlineData("#FF000080", 255, 0, 0, 128)]
    [InlineData("00FF00", 0, 255, 0, 255)]
    [InlineData("#12abCDef", 0x12, 0xAB, 0xCD, 0xEF)]
    [InlineData("FFF", 0, 0, 0x0F, 0xFF)]   // another length: the number it spells
    public void Hex_colours_read_red_first_with_optional_alpha(string hex, int r, int g, int b, int a)
    {
        var c = GameUtils.HexToColor(hex);
        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b, (byte)a), c);
        Assert.Equal($"{r:X2}{g:X2}{b:X2}{a:X2}", c.ToHexString());
    }

    [Theory]
    [InlineData("#GG0000")]
    [InlineData("")]
    public void Hex_colours_with_bad_digits_fail(string hex) => Assert.Throws<FormatException>(() => GameUtils.HexToColor(hex));

    /// <summary>
    /// Nine digits starting with 1 need more than 32 bits, which is an overflow and not a format
    /// error.
    /// </summary>
    [Fact]
    public void Hex_colours_longer_than_eight_digits_overflow() =>
        Assert.Throws<OverflowException>(() => GameUtils.HexToColor("1FF0000FF"));

    /// <summary>
    /// The channel is limited to 0..1, multiplied by 255 and rounded. Truncating 127.5 would give
    /// 7F instead of 80.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "80")]       // 127.5 rounds to even
    [InlineData(1.7f, "FF")]       // clamped
    [InlineData(-0.2f, "00")]
    [InlineData(0.5019608f, "80")] // 128 / 255
    public void Colour_channels_convert_to_bytes_by_rounding(float channel, string hex) =>
        Assert.Equal(hex + "000000", new Color(channel, 0, 0, 0).ToHexString());

    /// <summary>
    /// Characters beyond the basic plane are removed as whole surrogate pairs, so no half is left
    /// behind. Combining marks and variation selectors stay, and null is treated as empty text.
    /// </summary>
    [Theory]
    [InlineData("abc123", "abc123")]
    [InlineData("a\U0001F600b", "ab")]                                        // smiley between letters
    [InlineData("x\U0001F468\u200D\U0001F469\u200D\U0001F467y", "xy")]        // joined family
    [InlineData("ok\U0001F44D\U0001F3FD!", "ok!")]                            // skin-tone modifier
    [InlineData("\U0001F600\u200Dx z", " z")]                                 // the character after a joiner goes with the emoji
    [InlineData("e\u0301 \u2764\uFE0F", "e\u0301 \u2764\uFE0F")]              // basic-plane symbols and their marks stay
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Emoji_sequences_are_removed(string? text, string expected) =>
        Assert.Equal(expected, GameUtils.RemoveEmojis(text));

    /// <summary>
    /// A carriage return followed by a line feed counts as one break, but separate breaks are not
    /// merged: two line feeds give two spaces.
    /// </summary>
    [Theory]
    [InlineData("a\r\nb\rc\nd", "a b c d")]
    [InlineData("\n\n", "  ")]
    public void Line_breaks_become_single_spaces(string text, string expected) =>
        Assert.Equal(expected, GameUtils.ReplaceNewlinesWithSpaces(text));

    [Fact]
    public void Lists_join_with_their_separator()
    {
        Assert.Equal("1, 2, 3", GameUtils.StringifyList(new List<int> { 1, 2, 3 }));
        Assert.Equal("", "-".Join(Array.Empty<int>()));
        Assert.Equal("a-b", "-".Join(new[] { "a", "b" }));
        // With both arguments null the list is the one reported, so it is checked before the
        // separator.
        Assert.Equal("list", Assert.Throws<ArgumentNullException>(() => ((string)null!).Join((int[])null!)).ParamName);
        Assert.Equal("joinWith", Assert.Throws<ArgumentNullException>(() => ((string)null!).Join(new[] { 1 })).ParamName);
    }

    /// <summary>
    /// Letters and digits are judged by Unicode, not ASCII, so the Arabic-Indic digit passes. Empty
    /// text is refused although it contains no wrong character.
    /// </summary>
    [Theory]
    [InlineData("abc123", true)]
    [InlineData("äß٣", true)]
    [InlineData("", false)]
    [InlineData("a b", false)]
    [InlineData("a_b", false)]
    public void Alphanumeric_text_has_only_letters_and_numbers(string text, bool expected) =>
        Assert.Equal(expected, text.IsAlphaNum());

    /// <summary>
    /// Inner aggregates add their own messages in order, and the wrapper's text does not appear.
    /// </summary>
    [Fact]
    public void Aggregated_messages_flatten_nested_errors()
    {
        var ae = new AggregateException(new Exception("one"),
            new AggregateException(new Exception("two"), new Exception("three")));
        Assert.Equal("one, two, three", GameUtils.GetAggregatedExceptionMessage(ae));
    }

    [Fact]
    public void Json_lists_are_an_object_with_one_list_member()
    {
        var json = JsonList.FromList(new List<int> { 1, 2, 3 });
        Assert.Equal("{\"list\":[1,2,3]}", json);
        Assert.Equal(new[] { 1, 2, 3 }, JsonList<int>.FromJson(json));
        Assert.Contains("\n", JsonList.FromList(new List<string> { "a" }, prettyPrint: true));
        Assert.Equal(new[] { "x\"y" }, JsonList.FromJson<string>(JsonList.FromList(new List<string> { "x\"y" })));
        // A missing list member gives null, not an empty list, so callers have to tell the two
        // apart. An element of the wrong type throws instead.
        Assert.Null(JsonList.FromJson<int>("{}"));
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => JsonList.FromJson<int>("{\"list\":[\"x\"]}"));
    }
}
