/*
 * Runs one title data command against the store and returns an exit code: 0 for success, 1 for a
 * missing key, 2 for bad usage or a refused value. RunAsync splits the arguments into words and
 * options, builds the host from the options without running it, prepares the store and then acts
 * on the words. Results go to the output writer, usage text and refusals to the error writer.
 */
using System.Globalization;
using Trevallo.Backend.Storage;

namespace Trevallo.Backend.Hosting;

/// <summary>
/// The operator's title data command: <c>title-data set KEY VALUE</c>, <c>title-data get KEY</c>,
/// <c>title-data list</c>, with the same settings (store, files, <c>--Backend:…</c> options) as the service.
/// </summary>
internal static class TitleDataCommand
{
    public const string Name = "title-data";

    /// <summary>Entries the game reads as whole numbers of chips; the command refuses other text for them.</summary>
    private static readonly string[] integerKeys = ["StartingBalance", "TwoHourBonus"];

    /// <summary>The sane range of those entries; the game ignores a value outside it as well.</summary>
    private const int MinChips = 1;
    /// <summary>
    /// The refusal message in RunAsync spells both limits out as text, so change it together with
    /// them.
    /// </summary>
    private const int MaxChips = 1_000_000_000;

    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter errors)
    {
        // Words end at the first argument starting with "--", so options must come last. A single
        // dash stays a word: "set StartingBalance -5" reaches the range check.
        var positional = args.TakeWhile(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        var options = args[positional.Length..];
        var usage = "usage: title-data set KEY VALUE | title-data get KEY | title-data list  [--Backend:Storage:... options]";
        if (positional.Length == 0)
        {
            await errors.WriteLineAsync(usage);
            return 2;
        }

        var builder = Program.CreateBuilder(options);
        // Without log providers, only the command's own lines are printed.
        builder.Logging.ClearProviders();
        await using var app = builder.Build();
        var store = app.Services.GetRequiredService<IBackendStore>();
        var settings = app.Services.GetRequiredService<Microsoft.Extensions.Options.IOptions<Settings.BackendSettings>>().Value;
        // The host is built but never started, so hosted services do not run and the store must be
        // initialized here before its first use.
        await store.InitializeAsync(settings.TitleDataDefaults);

        switch (positional)
        {
            case ["set", var key, var value]:
                if (key.Length is 0 or > 64)
                {
                    await errors.WriteLineAsync("The key must be 1 to 64 characters.");
                    return 2;
                }
                if (integerKeys.Contains(key, StringComparer.Ordinal) && !IsChipAmount(value))
                {
                    await errors.WriteLineAsync($"{key} must be a whole number from 1 to 1000000000, not \"{value}\".");
                    return 2;
                }
                await store.SetTitleDataAsync(key, value);
                await output.WriteLineAsync($"{key} = {value}");
                return 0;
            case ["get", var key]:
                var data = await store.GetTitleDataAsync();
                if (!data.TryGetValue(key, out var stored))
                {
                    await errors.WriteLineAsync($"No title data entry \"{key}\".");
                    return 1;
                }
                await output.WriteLineAsync($"{key} = {stored}");
                return 0;
            case ["list"]:
                foreach (var (key, value) in (await store.GetTitleDataAsync()).OrderBy(e => e.Key, StringComparer.Ordinal))
                    await output.WriteLineAsync($"{key} = {value}");
                return 0;
            default:
                await errors.WriteLineAsync(usage);
                return 2;
        }
    }

    /// <summary>
    /// Allows a sign but no spaces, separators or decimals: "+4000" passes, "4,000" does not.
    /// "3000000000" overflows int, so TryParse returns false; "0" parses but fails the range.
    /// </summary>
    private static bool IsChipAmount(string value) =>
        value.Length > 0 && int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var chips)
        && chips is >= MinChips and <= MaxChips;
}
