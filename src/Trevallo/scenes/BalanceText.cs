using Trevallo.Engine;

namespace Trevallo;

/// <summary>The chip balance as a whole amount with the chip icon, following every change of the balance.</summary>
internal sealed class BalanceText : Behaviour
{
    public Text text = null!;

    protected override void Awake()
    {
        GlobalsAccessor.OnMoneyChanged.AddListener(Show);
        Show(GlobalsAccessor.Money);
    }

    protected override void OnDestroy() => GlobalsAccessor.OnMoneyChanged.RemoveListener(Show);

    private void Show(double money) => text.Value = "<sprite=0> " + GroupedNumber.Format(money);
}
