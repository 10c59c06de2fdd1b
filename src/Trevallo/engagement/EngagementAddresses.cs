namespace Trevallo.Engagement;

/// <summary>
/// Where the options lead: the support mail address and the maker's pages, all settings of the
/// game's configuration file. An empty one is not offered.
/// </summary>
public sealed record EngagementAddresses
{
    public string SupportMail { get; init; } = "";

    public string FacebookPage { get; init; } = "";

    public string TwitterPage { get; init; } = "";

    public string Website { get; init; } = "";
}
