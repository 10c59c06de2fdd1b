/*
 * Prepares the special deals of a table: BuildTable registers a recipe for the pop-up, creates the
 * SpecialDealOffer and binds it to the table's deals. The pop-up itself is not built then;
 * BuildPopup runs when Resources calls the registered function. BuildTable looks up two other
 * pop-ups in the context's pop-up layer, so these have to be there before it is called. The
 * finished pop-up is handed over inactive, with its texts empty for SpecialDealPopup to fill.
 */
using System.Numerics;
using Trevallo.Art;
using Trevallo.Engagement;
using Trevallo.Engine.Core;
using Trevallo.Engine.Resources;
using Trevallo.Engine.Ui;
using Trevallo.Profile;
using Trevallo.Shop;
using Trevallo.Util;
using Ui = Trevallo.Art.PresentationUi;

namespace Trevallo.Scenes;

/// <summary>
/// The special deals in the "Game" scene: the deal pop-up's template, registered by name and
/// loaded when a deal is offered, and the scene's offer that the table's deals are bound to.
/// </summary>
public static class SpecialDealSceneBuilder
{
    /// <summary>Above the shop (50) with the other on-demand pop-ups.</summary>
    public const int SortOrder = 100;

    /// <summary>
    /// The parts below are placed by fixed offsets from the centre, within 360 up and down: the
    /// headline reaches 290 + 40 = 330 and the buy button -266 - 52 = -318.
    /// </summary>
    public static readonly Vector2 WindowSize = new(1000f, 720f);

    private static readonly Color strike = new(0.93f, 0.33f, 0.29f, 0.95f);
    private static readonly Color muted = new(0.78f, 0.78f, 0.74f, 1f);
    private static readonly Color offerBack = new(0f, 0f, 0f, 0.35f);

    public static SpecialDealOffer BuildTable(GameSceneContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        RegisterTemplate(ctx.Art);
        // Inactive objects are searched too, because a pop-up that is hidden at this moment would
        // otherwise not be found.
        var rateUs = ctx.PopupLayer.GetBehaviourInChildren<RateUsPopup>(includeInactive: true);
        var refusal = ctx.PopupLayer.GetBehaviourInChildren<NotEnoughCreditsPopup>(includeInactive: true);
        // The condition is evaluated at each call, not now. It is true while the rate-us pop-up is
        // shown, or while the not-enough-credits pop-up is shown or waiting in the queue; a
        // missing or destroyed one counts as not shown.
        var offer = ctx.Scene.CreateRoot("SpecialDealOffer").AddBehaviour(new SpecialDealOffer
        {
            tablePopupShown = () => rateUs is { IsDestroyed: false, IsShown: true } || refusal is { IsDestroyed: false } r && (r.IsShown || r.IsQueued),
        });
        // Until this binding TableSpecialDeals takes the tutorial as running and has no deal
        // available. Another ISpecialDeals is left unbound.
        if (ctx.Services.SpecialDeals is TableSpecialDeals deals)
            deals.Bind(offer, ctx.Services.Tutorial);
        return offer;
    }

    /// <summary>
    /// The first registration stays: a later call does nothing, and the pop-ups go on using the art
    /// captured by the first one.
    /// </summary>
    public static void RegisterTemplate(GameArt art)
    {
        if (!Resources.IsRegistered(SpecialDealPopup.ResourceName))
            Resources.RegisterTemplate(SpecialDealPopup.ResourceName, parent => BuildPopup(parent, art));
    }

    private static SceneObject BuildPopup(SceneObject? parent, GameArt art)
    {
        var root = new SceneObject(SpecialDealPopup.ResourceName, parent);
        var canvas = root.AddBehaviour<Canvas>();
        canvas.ReferenceResolution = GameLayout.Reference;
        canvas.FitInside = true;
        canvas.SortOrder = SortOrder;
        Ui.Dimmer(root, Ui.Dim);
        var window = Ui.Picture(root, "Window", art.PopupPanel, Vector2.Zero, WindowSize, hit: true).SceneObject;

        var headline = Ui.Label(window, "Headline", "", new Vector2(0f, 290f), new Vector2(700f, 80f), 64f, Ui.Gold);
        var ribbon = Ui.Picture(window, "BonusRibbon", art.ButtonRed, new Vector2(0f, 212f), new Vector2(300f, 58f));
        var bonus = Ui.Label(ribbon.SceneObject, "Bonus", "", new Vector2(0f, 2f), new Vector2(280f, 50f), 32f, Color.White);

        // The chips: a pile on the left, the old and the new amount on the right.
        var offer = Ui.Picture(window, "Offer", art.PanelDark, new Vector2(0f, 40f), new Vector2(860f, 250f), offerBack);
        // Both piles stand in the same place and start hidden; the pop-up gets both, one for each
        // type of deal.
        var starterIcon = Pile(offer.SceneObject, art, "StarterIcon", [(1_000, 4), (5_000, 6), (1_000, 3)]);
        var expertIcon = Pile(offer.SceneObject, art, "ExpertIcon", [(25_000, 5), (100_000, 7), (1_000_000, 8), (100_000, 6)]);
        var baseChips = Ui.Label(offer.SceneObject, "BaseChips", "", new Vector2(170f, 62f), new Vector2(440f, 56f), 40f, muted);
        // A child of the old amount, so it moves and hides with it.
        var strikeLine = Ui.Picture(baseChips.SceneObject, "Strike", null, new Vector2(0f, 0f), new Vector2(300f, 5f), strike);
        Ui.Label(offer.SceneObject, "Now", "NOW", new Vector2(170f, 14f), new Vector2(440f, 30f), 24f, Ui.Cream);
        var rewardChips = Ui.Label(offer.SceneObject, "RewardChips", "", new Vector2(170f, -50f), new Vector2(480f, 90f), 72f, Ui.Gold);
        // Lets a long amount shrink from 72 down to 40 to fit its box, instead of running out of
        // the offer panel.
        rewardChips.AutoSize = true;
        rewardChips.MinFontSize = 40f;
        rewardChips.MaxFontSize = 72f;

        Ui.Label(window, "EndsIn", "OFFER ENDS IN", new Vector2(0f, -122f), new Vector2(500f, 32f), 26f, muted);
        var timer = Ui.Label(window, "Timer", "", new Vector2(0f, -166f), new Vector2(400f, 56f), 48f, Color.White);

        var buy = Ui.Button(window, "BuyButton", art.ButtonGreen, "", new Vector2(0f, -266f), new Vector2(380f, 104f), 48f);
        // A label of its own instead of the button's caption; the pop-up gets it as buttonText.
        var price = Ui.Label(buy.SceneObject, "Price", "", new Vector2(0f, 3f), new Vector2(340f, 84f), 52f, Color.White);
        var indicator = ActivityIndicator(window, new Vector2(270f, -266f));
        var close = Ui.CloseButton(window, art, WindowSize);

        // Takes both button pictures along with the image that shows them, so the pop-up can
        // change the button's look. The image lookup relies on Ui.Button putting an Image on the
        // button's own object.
        root.AddBehaviour(new SpecialDealPopup
        {
            timerText = timer,
            activityIndicator = indicator,
            starterIcon = starterIcon,
            expertIcon = expertIcon,
            headline = headline,
            baseChipsText = baseChips,
            baseStrike = strikeLine.SceneObject,
            rewardChipsText = rewardChips,
            bonusText = bonus,
            buttonText = price,
            buyButton = buy,
            buyImage = buy.SceneObject.GetBehaviour<Image>()!,
            buyActiveSprite = art.ButtonGreen,
            buyInactiveSprite = art.ButtonDisabled,
            closeButton = close,
            Credits = PurchaseCrediting.Current,
        });
        // Nothing shows until the pop-up is activated after loading.
        root.SetActive(false);
        return root;
    }

    /// <summary>Stacks of chips side by side, standing on their shadows.</summary>
    private static SceneObject Pile(SceneObject parent, GameArt art, string name, (double Value, int Count)[] stacks)
    {
        var pile = Ui.Area(parent, name, new Vector2(-250f, -10f), new Vector2(320f, 220f));
        for (var s = 0; s < stacks.Length; s++)
        {
            // Spreads the stacks evenly around the pile's centre: three stand at -78, 0 and 78,
            // four at -117, -39, 39 and 117.
            var x = (s - (stacks.Length - 1) / 2f) * 78f;
            Ui.Picture(pile, "Shadow" + s, art.ChipShadow, new Vector2(x, -62f), new Vector2(92f, 92f));
            var (value, count) = stacks[s];
            for (var h = 0; h < count; h++)
            {
                // A chip value the art has no picture for leaves a gap at its height and nothing
                // else changes.
                if (art.Chip(value) is { } chip)
                    Ui.Picture(pile, "Chip" + s + "_" + h, chip, new Vector2(x, -56f + h * 11f), new Vector2(84f, 84f));
            }
        }
        pile.SetActive(false);
        return pile;
    }

    /// <summary>A small ring of dots that turns while the store works.</summary>
    private static SceneObject ActivityIndicator(SceneObject parent, Vector2 position)
    {
        var ring = Ui.Area(parent, "ActivityIndicator", position, new Vector2(72f, 72f));
        const int dots = 8;
        for (var i = 0; i < dots; i++)
        {
            // Eight dots, 45 degrees apart, run from the top against the clock, each fainter than
            // the last, so the turning ring seems to trail.
            var angle = MathF.PI / 2 + (i * 2 * MathF.PI / dots);
            Ui.Picture(ring, "Dot" + i, null, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 26f, new Vector2(13f, 13f), new Color(1f, 0.84f, 0.35f, 1f - (0.1f * i)));
        }
        ring.AddBehaviour(new RotationAnimation { timeFor360 = 1.2f });
        ring.SetActive(false);
        return ring;
    }
}
