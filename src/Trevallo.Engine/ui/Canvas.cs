using System.Numerics;
using Trevallo.Engine.Core;
using Trevallo.Engine.Platform;

namespace Trevallo.Engine.Ui;

/// <summary>
/// A drawing surface laid out for a reference size (1950 × 1100 units by default) and scaled to the
/// window: the scale is the width ratio, the height ratio, or a blend of the two in log space by
/// <see cref="MatchWidthOrHeight"/> (0 matches width, 1 height). Every enabled root canvas is drawn
/// and hit-tested in <see cref="SortOrder"/>, then hierarchy order. A canvas under another canvas is
/// part of that canvas.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1950f, 1100f);

    private static readonly List<Canvas> enabled = [];
    private static int sequenceCounter;

    private Vector2 referenceResolution = DefaultReferenceResolution;
    private float matchWidthOrHeight;
    private bool fitInside;
    private float scale = 1f;
    private int screenWidth;
    private int screenHeight;
    private int sequence;
    private Action<int, int>? onScreenResized;

    static Canvas() => StaticState.Register(() =>
    {
        enabled.Clear();
        sequenceCounter = 0;
    });

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            referenceResolution = Vector2.Max(value, Vector2.One);
            screenWidth = -1;
        }
    }

    /// <summary>0 matches the screen's width, 1 its height; values between blend the two.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set
        {
            matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
            screenWidth = -1;
        }
    }

    /// <summary>
    /// When true the whole reference area stays inside the screen whatever its shape: the scale is
    /// the smaller of the width and height ratios, and the canvas grows in the other direction
    /// (<see cref="MatchWidthOrHeight"/> is then not used). A resizable window wants this.
    /// </summary>
    public bool FitInside
    {
        get => fitInside;
        set
        {
            fitInside = value;
            screenWidth = -1;
        }
    }

    /// <summary>Higher values draw later (on top) and are hit-tested first.</summary>
    public int SortOrder { get; set; }

    /// <summary>When false the canvas is still drawn but pointer input passes through it.</summary>
    public bool Raycasting { get; set; } = true;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            Refresh();
            return scale;
        }
    }

    /// <summary>The canvas's size in its own units (the screen divided by <see cref="ScaleFactor"/>).</summary>
    public Vector2 Size
    {
        get
        {
            Refresh();
            return new Vector2(screenWidth / scale, screenHeight / scale);
        }
    }

    /// <summary>Whether this canvas is drawn on its own (it has no canvas above it).</summary>
    public bool IsRoot { get; private set; }

    /// <summary>The enabled root canvases in drawing order (bottom first), re-sorted on every call.</summary>
    public static IReadOnlyList<Canvas> DrawOrder
    {
        get
        {
            // Insertion sort: the list is short and nearly always already sorted.
            for (var i = 1; i < enabled.Count; i++)
            {
                var item = enabled[i];
                var j = i - 1;
                while (j >= 0 && Compare(enabled[j], item) > 0)
                {
                    enabled[j + 1] = enabled[j];
                    j--;
                }
                enabled[j + 1] = item;
            }
            for (var i = 0; i < enabled.Count; i++)
                enabled[i].Refresh();
            return enabled;
        }
    }

    /// <summary>Canvas units (y up) to screen pixels (y down).</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint)
    {
        Refresh();
        return new Vector2(canvasPoint.X * scale, screenHeight - canvasPoint.Y * scale);
    }

    /// <summary>Screen pixels (y down) to canvas units (y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint)
    {
        Refresh();
        return new Vector2(screenPoint.X / scale, (screenHeight - screenPoint.Y) / scale);
    }

    /// <summary>The scale for a screen size: the log-space blend of the width and height ratios.</summary>
    public static float ComputeScale(Vector2 screen, Vector2 reference, float match)
    {
        var logWidth = MathF.Log2(screen.X / reference.X);
        var logHeight = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * Math.Clamp(match, 0f, 1f));
    }

    /// <summary>The scale that keeps the whole reference area on the screen.</summary>
    public static float ComputeFitScale(Vector2 screen, Vector2 reference) =>
        MathF.Min(screen.X / reference.X, screen.Y / reference.Y);

    /// <summary>Picks up a new screen size; the hosts and the input module call it before using the canvas.</summary>
    public void Refresh()
    {
        if (screenWidth == Screen.Width && screenHeight == Screen.Height)
            return;
        screenWidth = Screen.Width;
        screenHeight = Screen.Height;
        scale = fitInside
            ? ComputeFitScale(new Vector2(screenWidth, screenHeight), referenceResolution)
            : ComputeScale(new Vector2(screenWidth, screenHeight), referenceResolution, matchWidthOrHeight);
        if (IsRoot)
            Transform.SetCanvasRoot(true, new Vector2(screenWidth / scale, screenHeight / scale));
    }

    protected override void OnEnable()
    {
        // Layout read right after a resize must already see the new size.
        onScreenResized ??= (_, _) => Refresh();
        Screen.SizeChanged.AddListener(onScreenResized);
        IsRoot = SceneObject.Parent?.GetBehaviourInParent<Canvas>() is null;
        screenWidth = -1;
        if (IsRoot)
        {
            sequence = ++sequenceCounter;
            if (!enabled.Contains(this))
                enabled.Add(this);
            Refresh();
        }
    }

    protected override void OnDisable()
    {
        if (onScreenResized is not null)
            Screen.SizeChanged.RemoveListener(onScreenResized);
        enabled.Remove(this);
        if (IsRoot)
            Transform.SetCanvasRoot(false, Vector2.Zero);
        IsRoot = false;
    }

    protected override Behaviour? CloneFor(SceneObject copy) => new Canvas
    {
        referenceResolution = referenceResolution,
        matchWidthOrHeight = matchWidthOrHeight,
        fitInside = fitInside,
        SortOrder = SortOrder,
        Raycasting = Raycasting,
    };

    private static int Compare(Canvas a, Canvas b)
    {
        if (a.SortOrder != b.SortOrder)
            return a.SortOrder.CompareTo(b.SortOrder);
        var byHierarchy = HierarchyOrder.Compare(a.SceneObject, b.SceneObject);
        return byHierarchy != 0 ? byHierarchy : a.sequence.CompareTo(b.sequence);
    }
}
