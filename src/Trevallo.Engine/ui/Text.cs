using Trevallo.Engine.Core;

namespace Trevallo.Engine.Ui;

/// <summary>
/// A text with markup (see <see cref="RichTextParser"/>), laid out in the element's rectangle from
/// the fonts' metrics. The markup is parsed once per change of <see cref="Value"/> and the layout is
/// rebuilt only when the text, a setting or the rectangle's size changes.
/// </summary>
public sealed class Text : Graphic
{
    private readonly List<TextRun> runs = [];
    private readonly TextLayout layout = new();
    private TextLayout? measure;
    private int measuredVersion = -1;
    private string? measuredValue;
    private string value = "";
    private string? parsedValue;
    private bool parsedRich;
    private float fontSize = 36f;
    private bool bold;
    private Alignment alignment = Alignment.MiddleCenter;
    private bool wrapping = true;
    private TextOverflow overflow;
    private float lineSpacing = 1f;
    private bool autoSize;
    private float minFontSize = 18f;
    private float maxFontSize = 72f;
    private bool richText = true;
    private int settingsVersion;
    private int builtVersion = -1;
    private UiRect builtRect;
    private int builtGlyphVersion = -1;

    /// <summary>The text with its markup.</summary>
    public string Value
    {
        get => value;
        set => this.value = value ?? "";
    }

    public float FontSize
    {
        get => fontSize;
        set => Change(ref fontSize, MathF.Max(0.1f, value));
    }

    /// <summary>Draws the whole text in the bold face (markup can also embolden parts).</summary>
    public bool Bold
    {
        get => bold;
        set => Change(ref bold, value);
    }

    public Alignment Alignment
    {
        get => alignment;
        set => Change(ref alignment, value);
    }

    /// <summary>Breaks lines at spaces (inside a word only when the word alone is too wide).</summary>
    public bool Wrapping
    {
        get => wrapping;
        set => Change(ref wrapping, value);
    }

    public TextOverflow Overflow
    {
        get => overflow;
        set => Change(ref overflow, value);
    }

    /// <summary>Multiplies the face's line height.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => Change(ref lineSpacing, value);
    }

    /// <summary>Picks the largest size between <see cref="MinFontSize"/> and <see cref="MaxFontSize"/> at which the text fits.</summary>
    public bool AutoSize
    {
        get => autoSize;
        set => Change(ref autoSize, value);
    }

    public float MinFontSize
    {
        get => minFontSize;
        set => Change(ref minFontSize, MathF.Max(0.1f, value));
    }

    public float MaxFontSize
    {
        get => maxFontSize;
        set => Change(ref maxFontSize, MathF.Max(0.1f, value));
    }

    /// <summary>When false, tags are shown as written.</summary>
    public bool RichText
    {
        get => richText;
        set => Change(ref richText, value);
    }

    /// <summary>The parsed markup of the current value.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            EnsureParsed();
            return runs;
        }
    }

    /// <summary>The layout for the current value, settings and rectangle.</summary>
    public TextLayout Layout
    {
        get
        {
            EnsureLayout();
            return layout;
        }
    }

    /// <summary>The font size in use (the auto-size result when <see cref="AutoSize"/> is on).</summary>
    public float ResolvedFontSize => Layout.FontSize;

    /// <summary>The width the text needs on one line per line break, at <see cref="FontSize"/>.</summary>
    public float PreferredWidth
    {
        get
        {
            EnsureParsed();
            measure ??= new TextLayout();
            if (measuredVersion != settingsVersion || !ReferenceEquals(measuredValue, parsedValue))
            {
                measure.Build(runs, Settings with { Wrapping = false }, new UiRect(0, 0, 0, 0), fontSize);
                measuredVersion = settingsVersion;
                measuredValue = parsedValue;
            }
            return measure.Width;
        }
    }

    private TextSettings Settings => new(fontSize, bold, alignment, wrapping, overflow, lineSpacing);

    protected override Behaviour? CloneFor(SceneObject copy)
    {
        var text = new Text
        {
            value = value,
            fontSize = fontSize,
            bold = bold,
            alignment = alignment,
            wrapping = wrapping,
            overflow = overflow,
            lineSpacing = lineSpacing,
            autoSize = autoSize,
            minFontSize = minFontSize,
            maxFontSize = maxFontSize,
            richText = richText,
        };
        CopyGraphicSettingsTo(text);
        return text;
    }

    private void Change<T>(ref T field, T newValue)
    {
        if (EqualityComparer<T>.Default.Equals(field, newValue))
            return;
        field = newValue;
        settingsVersion++;
    }

    private bool EnsureParsed()
    {
        if (ReferenceEquals(parsedValue, value) && parsedRich == richText)
            return false;
        if (parsedValue is not null && parsedRich == richText && string.Equals(parsedValue, value, StringComparison.Ordinal))
        {
            parsedValue = value;
            return false;
        }
        if (richText)
            RichTextParser.Parse(value, runs);
        else
        {
            runs.Clear();
            if (value.Length > 0)
                runs.Add(new TextRun(TextRunKind.Text, value, TextStyle.Plain));
        }
        GlyphSet.AddText(value);
        parsedValue = value;
        parsedRich = richText;
        return true;
    }

    private void EnsureLayout()
    {
        var changed = EnsureParsed();
        var rect = Transform.Rect;
        // A new face (fonts configured late) changes the metrics too.
        var glyphVersion = FontLibrary.Version;
        if (!changed && builtVersion == settingsVersion && rect == builtRect && glyphVersion == builtGlyphVersion)
            return;
        builtVersion = settingsVersion;
        builtRect = rect;
        builtGlyphVersion = glyphVersion;
        var settings = Settings;
        if (!autoSize)
        {
            layout.Build(runs, settings, rect, fontSize);
            return;
        }
        var lo = MathF.Min(minFontSize, maxFontSize);
        var hi = MathF.Max(minFontSize, maxFontSize);
        if (layout.Build(runs, settings, rect, hi))
            return;
        // Largest size that fits, to a tenth of a unit.
        for (var step = 0; step < 12 && hi - lo > 0.1f; step++)
        {
            var mid = (lo + hi) * 0.5f;
            if (layout.Build(runs, settings, rect, mid))
                lo = mid;
            else
                hi = mid;
        }
        layout.Build(runs, settings, rect, lo);
    }
}
