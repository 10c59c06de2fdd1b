using System.Net;

namespace Trevallo.Engagement;

/// <summary>The mail link of the options' feedback button: to support, with a subject and the device's description.</summary>
public static class FeedbackMail
{
    public const string Subject = "Trevallo Feedback";

    /// <summary>
    /// "mailto:" + address + the escaped subject and body; the body names the device, its system and,
    /// when there is one, the player's back-end id between two rules.
    /// </summary>
    public static string Link(string supportAddress, DeviceDescription device, string? playerId)
    {
        ArgumentNullException.ThrowIfNull(supportAddress);
        ArgumentNullException.ThrowIfNull(device);
        var body = "\n\n----------------------\nDevice Info:\n" + device.Model + " | " + device.OperatingSystem
            + (string.IsNullOrEmpty(playerId) ? "" : " | " + playerId)
            + "\n----------------------";
        return "mailto:" + supportAddress + "?subject=" + Escape(Subject) + "&body=" + Escape(body);
    }

    /// <summary>URL escaping as forms do it, then every "+" (a space there) written "%20", which every mail program reads as a space.</summary>
    public static string Escape(string text) => WebUtility.UrlEncode(text).Replace("+", "%20", StringComparison.Ordinal);
}
