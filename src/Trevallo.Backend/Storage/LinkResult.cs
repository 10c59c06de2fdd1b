namespace Trevallo.Backend.Storage;

public enum LinkResult
{
    Linked,
    /// <summary>The identity was already linked to this account; nothing changed.</summary>
    AlreadyLinkedHere,
    /// <summary>The identity belongs to another account.</summary>
    ClaimedByOther,
    /// <summary>This account already has another identity of the same provider (Facebook and Apple allow one).</summary>
    AccountHasOther,
}
