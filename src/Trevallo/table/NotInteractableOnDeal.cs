using Trevallo.Engine;

namespace Trevallo;

/// <summary>Locks a control from the deal until the player plays or folds.</summary>
public sealed class NotInteractableOnDeal : Behaviour
{
    public Selectable control = null!;

    protected override void Awake()
    {
        DealButton.OnPressed.AddListener(Lock);
        FoldButton.OnPressed.AddListener(Unlock);
        PlayButton.OnPressed.AddListener(Unlock);
    }

    protected override void OnDestroy()
    {
        DealButton.OnPressed.RemoveListener(Lock);
        FoldButton.OnPressed.RemoveListener(Unlock);
        PlayButton.OnPressed.RemoveListener(Unlock);
    }

    private void Lock() => control.Interactable = false;

    private void Unlock() => control.Interactable = true;
}
