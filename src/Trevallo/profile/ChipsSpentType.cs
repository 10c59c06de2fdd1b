namespace Trevallo.Profile;

/// <summary>Why chips were debited; every reason but <see cref="None"/> is reported to analytics.</summary>
public enum ChipsSpentType
{
    None = 0,
    Gameplay = 1,
}
