using Trevallo.Engine.Core;
using Trevallo.Engine.Events;
using Trevallo.Engine.Ui;

namespace Trevallo.Engine.Platform;

/// <summary>The window's drawable area in pixels, set by the host whenever it changes.</summary>
public static class Screen
{
    public const float DefaultDpi = 96f;

    private static UiRect? safeArea;

    static Screen() => StaticState.Register(Reset);

    public static int Width { get; private set; } = 1600;

    public static int Height { get; private set; } = 900;

    /// <summary>Dots per inch of the display.</summary>
    public static float Dpi { get; set; } = DefaultDpi;

    /// <summary>The part of the screen free of notches and rounded corners, in pixels from the bottom left; the whole screen on the desktop.</summary>
    public static UiRect SafeArea
    {
        get => safeArea ?? new UiRect(0, 0, Width, Height);
        set => safeArea = value;
    }

    /// <summary>Raised with the new width and height after <see cref="SetSize"/> changed them.</summary>
    public static GameEvent<int, int> SizeChanged { get; } = new();

    public static void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height)
            return;
        Width = width;
        Height = height;
        SizeChanged.Invoke(width, height);
    }

    private static void Reset()
    {
        Width = 1600;
        Height = 900;
        Dpi = DefaultDpi;
        safeArea = null;
        SizeChanged.RemoveAllListeners();
    }
}
