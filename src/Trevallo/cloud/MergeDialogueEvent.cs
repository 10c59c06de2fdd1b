using Trevallo.Engine.Events;

namespace Trevallo.Cloud;

/// <summary>An event carrying the merge dialog's choice.</summary>
public class MergeDialogueEvent : GameEvent<MergeDialogueResult>
{
}
