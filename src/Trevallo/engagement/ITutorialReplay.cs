namespace Trevallo.Engagement;

/// <summary>Starts a replay of the first-run tutorial at the table.</summary>
public interface ITutorialReplay
{
    void StartReplay();
}
