/*
 * Uses reflection to hold PlayerPrefKeys to its rules: a constant's value equals its name, and All
 * lists as many keys as there are constants.
 */
using System.Reflection;

namespace Trevallo.Tests.Profile;

public class PlayerPrefKeysTests
{
    [Fact]
    public void Every_synchronised_key_equals_its_name_and_carries_a_kind()
    {
        // IsLiteral keeps the constants and drops other static fields, such as one that might back
        // All.
        var fields = typeof(PlayerPrefKeys).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral).ToArray();

        // Adding or removing a key must change this count too.
        Assert.Equal(37, fields.Length);
        Assert.All(fields, f => Assert.Equal(f.Name, f.GetRawConstantValue()));
        Assert.Equal(fields.Length, PlayerPrefKeys.All.Count);
        Assert.NotNull(typeof(PlayerPrefKeys).GetCustomAttribute<SynchronisedKeysAttribute>());
        Assert.Null(typeof(PlayerPrefKeysNotSync).GetCustomAttribute<SynchronisedKeysAttribute>());
    }

    /// <summary>
    /// Amounts and dates are kept as text, so MONEY is a String and not a Float.
    /// </summary>
    [Theory]
    [InlineData("MONEY", SettingKind.String)]
    [InlineData("GAME_SPEED", SettingKind.Float)]
    [InlineData("MUSIC_VOLUME", SettingKind.Float)]
    [InlineData("PLAYED_HANDS", SettingKind.Int)]
    [InlineData("FIRST_START_DATE", SettingKind.String)]
    [InlineData("GDPR", SettingKind.String)]
    public void Keys_carry_the_kind_they_are_stored_as(string key, SettingKind kind)
    {
        Assert.Contains((key, kind), PlayerPrefKeys.All);
    }
}
