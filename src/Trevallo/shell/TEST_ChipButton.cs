using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;
using Trevallo.Util;

namespace Trevallo.Shell;

#pragma warning disable IDE1006 // the game's own name for it
/// <summary>A test button that announces a 10-chip press on its own event.</summary>
public sealed class TEST_ChipButton : Behaviour
#pragma warning restore IDE1006
{
    public const double ChipAmount = 10;

    public required Button button;

    public DoubleEvent OnChipPressed { get; } = new();

    public void Pressed() => OnChipPressed.Invoke(ChipAmount);

    protected override void Awake() => Listen(button.OnClick, Pressed);
}
