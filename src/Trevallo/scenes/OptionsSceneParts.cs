using System.Numerics;
using Trevallo.Art;
using Trevallo.Engagement;
using Trevallo.Engine.Core;
using Trevallo.Profile;
using Trevallo.Rules;
using Trevallo.Shell;
using Trevallo.Table;
using Trevallo.Tutorial;

namespace Trevallo.Scenes;

/// <summary>
/// The options pop-up in the lobby and at the table, and the table's rate-us prompt, with the
/// parts of the table and the tutorial they reach handed in as the options' own small interfaces.
/// </summary>
public static class OptionsSceneParts
{
    public static readonly Vector2 TableButtonPosition = new(-200f, 505f);
    public static readonly Vector2 TableButtonSize = new(72f, 72f);

    /// <summary>What this build has: the system's opener, the configured addresses, the table's speed and the tutorial.</summary>
    public static OptionsServices Game(IShop shop, EngagementAddresses addresses) => new()
    {
        Opener = LinkOpener.System(),
        Addresses = addresses,
        Speed = new TableSpeedChoice(),
        TutorialReplay = new OptionsTutorialReplay(),
        Consent = new AbsentOptionsConsent(),
        Notifications = new AbsentNotificationPlan(),
        Shop = shop,
        Player = new CloudPlayer(),
        Device = DeviceDescription.Current,
    };

    /// <summary>The gear button in the lobby's options slot and its pop-up over the lobby.</summary>
    public static OptionsPopup BuildLobby(SceneObject slot, SceneObject popups, GameArt art, OptionsServices services)
    {
        var open = OptionsPopupView.OpenButton(slot, art, Vector2.Zero, slot.Transform.SizeDelta);
        return OptionsPopupView.Build(popups, art, open, services);
    }

    /// <summary>The gear button beside the lobby button, the options pop-up and the rate-us prompt of the table.</summary>
    public static OptionsPopup BuildTable(GameSceneContext ctx)
    {
        var options = ctx.Services.Options with
        {
            Shop = ctx.Services.Shop,
            TutorialReplay = new HandEndingReplay(ctx.Dealer, ctx.Services.Options.TutorialReplay),
        };
        var open = OptionsPopupView.OpenButton(ctx.UiLayer, ctx.Art, TableButtonPosition, TableButtonSize);
        RateUsPopupView.Build(ctx.PopupLayer, ctx.Art, ctx.Services.Analytics, options.Opener);
        return OptionsPopupView.Build(ctx.PopupLayer, ctx.Art, open, options);
    }

    /// <summary>The stored game speed, as its number.</summary>
    private sealed class TableSpeedChoice : IGameSpeedChoice
    {
        private static readonly int count = Enum.GetValues<GameSpeed.SpeedType>().Length;

        public int Speed
        {
            get => (int)GameSpeed.CurrentSpeedType;
            set
            {
                if (value >= 0 && value < count)
                    GameSpeed.CurrentSpeedType = (GameSpeed.SpeedType)value;
            }
        }

        public int Count => count;
    }

    /// <summary>
    /// At the table a replay leaves the scene while the practice purse is already in force: the
    /// running hand ends first (settled, or its stake returned) and the table takes no new one, so
    /// no stake is taken from the practice chips.
    /// </summary>
    private sealed class HandEndingReplay(Dealer dealer, ITutorialReplay replay) : ITutorialReplay
    {
        public void StartReplay()
        {
            dealer.EndHandNow();
            BetHandler.CloseTable();
            replay.StartReplay();
        }
    }

    /// <summary>A replay plays the scripted hands, so a debug deal chosen earlier is switched off first.</summary>
    private sealed class OptionsTutorialReplay : ITutorialReplay
    {
        public void StartReplay()
        {
            Debug_Deal.IsActive = false;
            TutorialHandler.TutorialReplayisActive = true;
            new FaderSceneFlow().GoToGame();
        }
    }
}
