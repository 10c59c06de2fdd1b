namespace Trevallo.Kits.Store;

/// <summary>Why a call to the store service gave no answer to use.</summary>
internal enum StoreProblem
{
    None,

    /// <summary>Not reached, no answer in time, an answer that is not the service's, or no session.</summary>
    Unreachable,

    /// <summary>The service does not serve this title id.</summary>
    NotServed,

    ProductUnavailable,

    /// <summary>The transaction is in a state that does not allow the step.</summary>
    Closed,

    /// <summary>Any other refusal (no such transaction, a malformed request).</summary>
    Refused,
}
