using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;

namespace Trevallo.Util;

/// <summary>
/// Gives each back-key press to one place: an open picker list or a sheet that captured the key first (they close themselves), else the
/// topmost open <see cref="BackKeyCloser"/> in drawing order, else the screen's fallback. So one
/// press closes one thing, and never also the screen under it.
/// </summary>
public static class BackKeyRouter
{
    private static readonly List<BackKeyCloser> closers = [];
    private static readonly Action pressed = Pressed;
    private static bool installed;

    static BackKeyRouter() => StaticState.Register(() =>
    {
        closers.Clear();
        installed = false;
    });

    internal static void Add(BackKeyCloser closer)
    {
        if (!installed)
        {
            UiInput.BackPressed.AddListener(pressed);
            installed = true;
        }
        if (!closers.Contains(closer))
            closers.Add(closer);
    }

    internal static void Remove(BackKeyCloser closer) => closers.Remove(closer);

    /// <summary>A pop-up, dialog or panel with its own closer is open (the screens' fallbacks do not count).</summary>
    public static bool AnyOpen
    {
        get
        {
            for (var i = 0; i < closers.Count; i++)
            {
                var closer = closers[i];
                if (!closer.fallback && !closer.IsDestroyed && closer.IsOpen)
                    return true;
            }
            return false;
        }
    }

    /// <summary>The closer a press would go to now, or null when it would do nothing.</summary>
    public static BackKeyCloser? Target()
    {
        if (Dropdown.Expanded is not null || Dropdown.BackKeyClosedListThisFrame || BackKeyCapture.Active)
            return null;
        return Topmost(fallback: false) ?? Topmost(fallback: true);
    }

    private static void Pressed()
    {
        if (Target() is not { } target)
            return;
        try
        {
            target.close?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Error($"The back key's action on \"{target.SceneObject.Name}\" failed: {ex}");
        }
    }

    private static BackKeyCloser? Topmost(bool fallback)
    {
        BackKeyCloser? best = null;
        var bestCanvas = -1;
        var canvases = Canvas.DrawOrder;
        for (var i = 0; i < closers.Count; i++)
        {
            var closer = closers[i];
            if (closer.fallback != fallback || closer.IsDestroyed || !closer.IsOpen)
                continue;
            var canvas = CanvasIndex(canvases, closer.SceneObject);
            if (best is null || canvas > bestCanvas
                || canvas == bestCanvas && HierarchyOrder.Compare(closer.SceneObject, best.SceneObject) > 0)
            {
                best = closer;
                bestCanvas = canvas;
            }
        }
        return best;
    }

    /// <summary>The place in drawing order of the root canvas the object is drawn on.</summary>
    private static int CanvasIndex(IReadOnlyList<Canvas> canvases, SceneObject o)
    {
        Canvas? root = null;
        for (var node = o; node is not null; node = node.Parent)
        {
            if (node.GetBehaviour<Canvas>() is { } canvas)
                root = canvas;
        }
        for (var i = 0; i < canvases.Count; i++)
        {
            if (ReferenceEquals(canvases[i], root))
                return i;
        }
        return -1;
    }
}
