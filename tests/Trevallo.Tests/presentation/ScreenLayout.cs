namespace Trevallo.Tests.Presentation;

/// <summary>What the layout tests measure on screen, at the window shapes a desktop player uses.</summary>
public static class ScreenLayout
{
    /// <summary>Wide, small and square windows.</summary>
    public static TheoryData<int, int> Windows => new() { { 1600, 900 }, { 1280, 720 }, { 1000, 1000 } };

    public static UiRect Rect(SceneObject o) => o.Transform.ScreenRect;

    /// <summary>True when the two rectangles share any area (touching edges do not count).</summary>
    public static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
