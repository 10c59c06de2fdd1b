using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;

namespace Trevallo.Kits.Store;

/// <summary>
/// The store's own top canvas for the life of the process: it holds the payment sheet, and asks the
/// service for approved purchases when the window regains focus and, while a purchase of this run
/// waits for approval, every <see cref="DesktopStore.DeferredPollSeconds"/>.
/// </summary>
internal sealed class StoreOverlay : Behaviour
{
    /// <summary>Above every screen of the game and its debug menu.</summary>
    public const int SortOrder = 32000;

    private static StoreOverlay? current;

    private DesktopStore store = null!;
    private float sincePoll;

    static StoreOverlay() => StaticState.Register(() => current = null);

    public PaymentSheet Sheet { get; private set; } = null!;

    /// <summary>Makes the overlay of a newly initialised store; the one of an earlier initialisation goes.</summary>
    public static StoreOverlay Create(DesktopStore store)
    {
        if (current is { IsDestroyed: false } old)
            SceneObject.Destroy(old.SceneObject);
        var root = SceneLoader.PersistentScene.CreateRoot("StoreOverlay");
        var canvas = root.AddBehaviour<Canvas>();
        canvas.SortOrder = SortOrder;
        canvas.FitInside = true;
        var overlay = root.AddBehaviour<StoreOverlay>();
        overlay.store = store;
        overlay.Sheet = PaymentSheet.Build(root, store);
        current = overlay;
        return overlay;
    }

    protected override void Update()
    {
        if (store.DeferredWaiting == 0)
        {
            sincePoll = 0f;
            return;
        }
        sincePoll += Time.UnscaledDeltaTime;
        if (sincePoll < DesktopStore.DeferredPollSeconds)
            return;
        sincePoll = 0f;
        store.FetchOwed();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
            store.FetchOwed();
    }
}
