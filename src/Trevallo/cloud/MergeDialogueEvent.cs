using Trevallo.Engine;

namespace Trevallo;

/// <summary>An event carrying the merge dialog's choice.</summary>
public class MergeDialogueEvent : GameEvent<MergeDialogueResult>
{
}
