namespace Trevallo.Cloud;

/// <summary>The player's choice in the merge dialog.</summary>
public enum MergeDialogueResult
{
    UseCloud = 0,
    UseLocal = 1,
    UseNewGame = 2,
}
