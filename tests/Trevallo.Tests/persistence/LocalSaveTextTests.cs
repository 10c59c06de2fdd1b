/*
 * Pins the text form of a save: quoted name and value pairs inside braces, in record order and
 * without escaping. Writing and reading are checked apart and then as a round trip, with Record
 * building the input and the expected result. The tests work on plain values, so they need no host
 * and no shared collection.
 */
namespace Trevallo.Tests.Persistence;

public sealed class LocalSaveTextTests
{
    /// <summary>
    /// Takes names and values in turn. An odd count runs past the end of the array, and a repeated
    /// name makes Add throw, so expected records list each name once.
    /// </summary>
    private static OrderedDictionary<string, string> Record(params string[] namesAndValues)
    {
        var record = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < namesAndValues.Length; i += 2)
            record.Add(namesAndValues[i], namesAndValues[i + 1]);
        return record;
    }

    [Fact]
    public void The_three_key_example_is_sixty_characters_of_string_members()
    {
        var text = PlayfabDictionarySerializer.SerializeJson(Record("MONEY", "5000", "GAME_SPEED", "1.5", "TUTORIAL_COMPLETED", "1"));

        Assert.Equal("{\"MONEY\":\"5000\",\"GAME_SPEED\":\"1.5\",\"TUTORIAL_COMPLETED\":\"1\"}", text);
        Assert.Equal(60, text.Length);
    }

    [Fact]
    public void An_empty_record_is_the_empty_text_not_braces() =>
        Assert.Equal("", PlayfabDictionarySerializer.SerializeJson(Record()));

    /// <summary>
    /// Quotes, backslashes and line breaks go out bare, so such a text is not strict JSON and has
    /// to be read by DeserializeJson, not by a general parser.
    /// </summary>
    [Theory]
    [InlineData("A", "", "{\"A\":\"\"}")]
    [InlineData("back\\slash", "tab\there", "{\"back\\slash\":\"tab\there\"}")]
    [InlineData("Q", "say \"hi\" now", "{\"Q\":\"say \"hi\" now\"}")]
    [InlineData("U", "é€\n", "{\"U\":\"é€\n\"}")]
    public void Nothing_is_escaped(string name, string value, string expected) =>
        Assert.Equal(expected, PlayfabDictionarySerializer.SerializeJson(Record(name, value)));

    /// <summary>
    /// Input that does not open exactly as the writer does, even with one space after the brace,
    /// gives an empty record instead of an exception.
    /// </summary>
    public static TheoryData<string?, string[]> Texts => new()
    {
        { "{\"A\":\"\",\"B\":\"x\"}", ["A", "", "B", "x"] },
        { "{\"A\":\"x\",\"B\":\"\"}", ["A", "x", "B", ""] },
        { "{\"MONEY\":\"5000\",\"GAME_SPEED\":\"1.5\",\"TUTORIAL_COMPLETED\":\"1\"}", ["MONEY", "5000", "GAME_SPEED", "1.5", "TUTORIAL_COMPLETED", "1"] },
        { "{\"Q\":\"say \"hi\" now\"}", ["Q", "say \"hi\" now"] },
        { null, [] },
        { "", [] },
        { "{}", [] },
        { "{ \"A\":\"1\"}", [] },
        { "[\"A\",\"1\"]", [] },
        // Pieces without a name/value separator are dropped; the rest is kept.
        { "{\"A\":\"1\",\"junk\",\"B\":\"2\"}", ["A", "1", "B", "2"] },
        // A repeated name keeps its first place and its last value.
        { "{\"A\":\"1\",\"B\":\"2\",\"A\":\"3\"}", ["A", "3", "B", "2"] },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Reading_a_save_text(string? text, string[] expected) =>
        Assert.Equal(Record(expected).ToArray(), PlayfabDictionarySerializer.DeserializeJson(text).ToArray());

    [Fact]
    public void Writing_then_reading_gives_the_record_back_in_order()
    {
        // Covers an empty value, a date with its own colons, a decimal and a negative number, none
        // of which may be taken for a separator.
        var record = Record("USER_COUNTRY", "", "FIRST_START_DATE", "03/02/2026 12:00:00", "MONEY", "12345.5", "GAME_SPEED", "0.6", "PLAYED_HANDS", "-3");

        var back = PlayfabDictionarySerializer.DeserializeJson(PlayfabDictionarySerializer.SerializeJson(record));

        Assert.Equal(record.ToArray(), back.ToArray());
    }
}
