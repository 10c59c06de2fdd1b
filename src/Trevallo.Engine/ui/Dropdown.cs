using System.Numerics;
using Trevallo.Engine.Core;
using Trevallo.Engine.Events;

namespace Trevallo.Engine.Ui;

/// <summary>
/// A picker of one option out of a list of texts. It shows the chosen option in
/// <see cref="CaptionText"/>; a click opens the list on a canvas of its own, drawn and hit-tested
/// above every other canvas, below the control when there is room and above it otherwise. Choosing
/// an item sets <see cref="Value"/> and closes the list; a tap anywhere outside the list, or the back
/// key (Escape), closes it without a change. Every change of <see cref="Value"/> raises
/// <see cref="OnValueChanged"/> except through <see cref="SetValueWithoutNotify"/>. Only one list is
/// open at a time.
/// </summary>
public sealed class Dropdown : Selectable
{
    /// <summary>The lowest sort order of the opened list's canvas; it also always lies above the control's own canvas.</summary>
    public const int ListSortOrder = 30000;

    private static Dropdown? expanded;
    private static int backKeyClosedFrame = -1;

    private readonly List<string> options = [];
    private readonly List<DropdownItem> items = [];
    private int value;
    private SceneObject? listRoot;
    private Canvas? listCanvas;
    private SceneObject? panel;
    private Image? panelImage;
    private Action? onBack;
    private Action? onBlockerClick;

    static Dropdown() => StaticState.Register(() =>
    {
        expanded = null;
        backKeyClosedFrame = -1;
    });

    /// <summary>Raised with the new position when <see cref="Value"/> changes (by a choice or by code).</summary>
    public GameEvent<int> OnValueChanged { get; } = new();

    public IReadOnlyList<string> Options => options;

    /// <summary>The text that shows the chosen option.</summary>
    public Text? CaptionText { get; set; }

    /// <summary>Height of one item of the opened list, in canvas units.</summary>
    public float ItemHeight { get; set; } = 44f;

    public float ItemFontSize { get; set; } = 26f;

    /// <summary>Space between the list's frame and its items.</summary>
    public float ListPadding { get; set; } = 4f;

    public Sprite? ListSprite { get; set; }

    public Color ListColor { get; set; } = new(0.12f, 0.12f, 0.14f, 0.98f);

    public Color ItemColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>The background of the item that is the current value.</summary>
    public Color SelectedItemColor { get; set; } = new(0.85f, 0.68f, 0.25f, 0.45f);

    public Color ItemTextColor { get; set; } = Color.White;

    /// <summary>The open list of the whole user interface, if any.</summary>
    public static Dropdown? Expanded => expanded;

    /// <summary>
    /// True in the frame in which the back key closed an open list, so that other back-key handlers
    /// can leave that press alone (the list takes it in the input phase, before any update).
    /// </summary>
    public static bool BackKeyClosedListThisFrame => backKeyClosedFrame == Time.FrameCount;

    public bool IsExpanded => ReferenceEquals(expanded, this);

    /// <summary>The opened list's root object (its own canvas), once it has been opened.</summary>
    public SceneObject? ListRoot => listRoot;

    /// <summary>The position of the chosen option; kept within the options (0 when there are none).</summary>
    public int Value
    {
        get => value;
        set
        {
            var clamped = Clamp(value);
            if (clamped == this.value)
                return;
            SetValueWithoutNotify(clamped);
            OnValueChanged.Invoke(clamped);
        }
    }

    /// <summary>The chosen option's text, or the empty string when there are no options.</summary>
    public string ValueText => options.Count == 0 ? "" : options[value];

    public void SetValueWithoutNotify(int position)
    {
        value = Clamp(position);
        RefreshCaption();
        if (IsExpanded)
            RefreshItems();
    }

    /// <summary>Removes every option; the value becomes 0 without a notice and an open list closes.</summary>
    public void ClearOptions()
    {
        Hide();
        options.Clear();
        value = 0;
        RefreshCaption();
    }

    public void AddOptions(IEnumerable<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        foreach (var name in names)
            options.Add(name ?? "");
        value = Clamp(value);
        RefreshCaption();
        if (IsExpanded)
            RefreshItems();
    }

    /// <summary>The item object of an option in the opened list (for input and tests); null when closed.</summary>
    public SceneObject? ItemObject(int position) =>
        IsExpanded && position >= 0 && position < options.Count ? items[position].Root : null;

    /// <summary>Opens the list (closing any other open list); nothing happens without options.</summary>
    public void Show()
    {
        if (IsExpanded || options.Count == 0 || !IsActiveAndEnabled)
            return;
        expanded?.Hide();
        EnsureList();
        RefreshItems();
        listRoot!.SetActive(true);
        expanded = this;
        Place();
        onBack ??= BackPressed;
        UiInput.BackPressed.AddListener(onBack);
    }

    public void Hide()
    {
        if (!IsExpanded)
            return;
        expanded = null;
        if (onBack is not null)
            UiInput.BackPressed.RemoveListener(onBack);
        if (listRoot is { IsDestroyed: false })
            listRoot.SetActive(false);
    }

    protected override void Awake()
    {
        base.Awake();
        RefreshCaption();
    }

    protected override void Click(PointerEventData pointer)
    {
        if (IsExpanded)
            Hide();
        else
            Show();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (IsExpanded)
            Place();
    }

    protected override void OnDestroy()
    {
        Hide();
        if (listRoot is { IsDestroyed: false })
            SceneObject.Destroy(listRoot);
        listRoot = null;
    }

    protected override Behaviour? CloneFor(SceneObject copy)
    {
        var dropdown = new Dropdown
        {
            ItemHeight = ItemHeight,
            ItemFontSize = ItemFontSize,
            ListPadding = ListPadding,
            ListSprite = ListSprite,
            ListColor = ListColor,
            ItemColor = ItemColor,
            SelectedItemColor = SelectedItemColor,
            ItemTextColor = ItemTextColor,
            value = value,
        };
        dropdown.options.AddRange(options);
        CopySelectableSettingsTo(dropdown);
        return dropdown;
    }

    private int Clamp(int position) => options.Count == 0 ? 0 : Math.Clamp(position, 0, options.Count - 1);

    private void RefreshCaption()
    {
        if (CaptionText is not null)
            CaptionText.Value = ValueText;
    }

    private void BackPressed()
    {
        if (!IsExpanded)
            return;
        backKeyClosedFrame = Time.FrameCount;
        Hide();
    }

    private void Choose(int position)
    {
        Hide();
        Value = position;
    }

    private void EnsureList()
    {
        if (listRoot is { IsDestroyed: false })
            return;
        listRoot = SceneObject.Scene is { } scene ? scene.CreateRoot(SceneObject.Name + " List") : new SceneObject(SceneObject.Name + " List");
        listRoot.SetActive(false);
        listCanvas = listRoot.AddBehaviour<Canvas>();
        items.Clear();

        // A clear sheet over the whole screen takes the taps outside the list, so they close it
        // instead of reaching what lies underneath.
        var blocker = new SceneObject("Blocker", listRoot);
        blocker.Transform.Stretch();
        blocker.AddBehaviour<Image>().Color = new Color(0f, 0f, 0f, 0f);
        onBlockerClick ??= Hide;
        blocker.AddBehaviour<Button>().OnClick.AddListener(onBlockerClick);

        panel = new SceneObject("Panel", listRoot);
        panel.Transform.SetAnchors(Vector2.Zero, Vector2.Zero);
        panelImage = panel.AddBehaviour<Image>();
    }

    private void RefreshItems()
    {
        panelImage!.Sprite = ListSprite;
        panelImage.Color = ListColor;
        while (items.Count < options.Count)
            items.Add(NewItem(items.Count));
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var shown = i < options.Count;
            item.Root.SetActive(shown);
            if (!shown)
                continue;
            item.Root.Transform.AnchoredPosition = new Vector2(0f, -ListPadding - i * ItemHeight);
            item.Root.Transform.SizeDelta = new Vector2(-2f * ListPadding, ItemHeight);
            item.Background.Color = i == value ? SelectedItemColor : ItemColor;
            item.Label.Value = options[i];
            item.Label.FontSize = ItemFontSize;
            item.Label.Color = ItemTextColor;
        }
    }

    private DropdownItem NewItem(int position)
    {
        var root = new SceneObject("Item" + position, panel);
        root.Transform.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        root.Transform.Pivot = new Vector2(0.5f, 1f);
        var background = root.AddBehaviour<Image>();
        var button = root.AddBehaviour<Button>();
        button.OnClick.AddListener(() => Choose(position));
        var labelObject = new SceneObject("Label", root);
        labelObject.Transform.Stretch();
        labelObject.Transform.SizeDelta = new Vector2(-24f, 0f);
        var label = labelObject.AddBehaviour<Text>();
        label.Alignment = Alignment.MiddleLeft;
        label.Wrapping = false;
        label.RaycastTarget = false;
        return new DropdownItem(root, background, label);
    }

    /// <summary>Lays the list against the control: below it when it fits, else above, else as high as the screen allows.</summary>
    private void Place()
    {
        var source = Transform.Canvas;
        if (source is null || listCanvas is null || panel is null)
            return;
        // Set only on a change: a new reference size makes the canvas lay itself out again.
        if (listCanvas.ReferenceResolution != source.ReferenceResolution)
            listCanvas.ReferenceResolution = source.ReferenceResolution;
        if (listCanvas.MatchWidthOrHeight != source.MatchWidthOrHeight)
            listCanvas.MatchWidthOrHeight = source.MatchWidthOrHeight;
        listCanvas.SortOrder = Math.Max(ListSortOrder, source.SortOrder + 1);

        Span<Vector2> corners = stackalloc Vector2[4];
        Transform.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = listCanvas.ScreenToCanvas(source.CanvasToScreen(corners[i]));
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        var height = options.Count * ItemHeight + 2f * ListPadding;
        var screenHeight = listCanvas.Size.Y;
        var top = min.Y;
        if (top - height < 0f)
            top = max.Y + height <= screenHeight ? max.Y + height : MathF.Min(screenHeight, height);

        var t = panel.Transform;
        t.Pivot = new Vector2(0f, 1f);
        t.AnchoredPosition = new Vector2(min.X, top);
        t.SizeDelta = new Vector2(max.X - min.X, height);
    }
}
