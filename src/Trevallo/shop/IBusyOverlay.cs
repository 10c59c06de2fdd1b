namespace Trevallo.Shop;

/// <summary>The scene's busy overlay, which blocks input while a purchase is under way.</summary>
public interface IBusyOverlay
{
    bool IsActive { get; }

    void Show();

    void Hide();
}
