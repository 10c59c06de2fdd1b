namespace Trevallo.Profile;

/// <summary>Profile keys that stay on the device; none of them is synchronised.</summary>
public static class PlayerPrefKeysNotSync
{
    /// <summary>Reserved; nothing reads or writes it.</summary>
    public const string DEVICE_TOKEN = "DEVICE_TOKEN";

    public const string APPLE_SIGN_IN_USER_ID = "APPLE_SIGN_IN_USER_ID";

    public const string APPLE_SIGN_ID_TOKEN = "APPLE_SIGN_ID_TOKEN";

    public const string APPLE_SIGN_MAIL = "APPLE_SIGN_MAIL";

    public const string FACEBOOK_LOGGED = "FACEBOOK_LOGGED";

    public const string DEBUG_HIDE_ADS = "DEBUG_HIDE_ADS";
}
