namespace Trevallo.Engagement;

/// <summary>
/// Where the options and the rate-us prompt lead: the support mail address, the maker's pages and
/// the game's store page, all settings of the game's configuration file. An empty one is not offered.
/// </summary>
public sealed record EngagementAddresses
{
    public string SupportMail { get; init; } = "";

    public string FacebookPage { get; init; } = "";

    public string TwitterPage { get; init; } = "";

    public string Website { get; init; } = "";

    public string StorePage { get; init; } = "";
}
