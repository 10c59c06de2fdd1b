/*
 * Builds the chip shop as a tree of scene objects and hands its texts, buttons and panels to a
 * ShopPopupNew behaviour by reference. BuildLobby and BuildTable both call Build, then add their
 * own button that opens the result. Order matters inside Build: the parts the pop-up refers to
 * come first, then the pop-up, then the ShopModule behaviours, because those refer back to it.
 * Packs and deals get an active and an inactive look, so a module can switch by visibility alone.
 * PurchaseCrediting.Current is the shared state, touched at start and reused by Build.
 */
using System.Numerics;
using Trevallo.Art;
using Trevallo.Engagement;
using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;
using Trevallo.Profile;
using Trevallo.Shell;
using Trevallo.Shop;
using Trevallo.Util;
using Ui = Trevallo.Art.PresentationUi;

namespace Trevallo.Scenes;

/// <summary>
/// The shop of the lobby and the table: its pop-up on a canvas of its own above the scene (below
/// the got-coins pop-up and the busy overlay), the scene's busy overlay, the persistent handler and
/// pending-purchase check, and the buttons that open it.
/// </summary>
public static class ShopSceneBuilder
{
    /// <summary>Above the scene's own canvas, below the on-demand pop-ups (100) and the busy overlay.</summary>
    public const int SortOrder = 50;

    /// <summary>Under the table's balance, above the 6 Card Bonus paytable.</summary>
    public static readonly Vector2 TableButtonPosition = new(815f, 430f);
    /// <summary>
    /// Sets the icon's place as well: BuildTable measures from the left edge, so at 190 wide the
    /// icon's centre is at -95 + 32 = -63.
    /// </summary>
    public static readonly Vector2 TableButtonSize = new(190f, 58f);

    private static readonly Vector2 DimmerSize = new(8000f, 8000f);

    /// <summary>
    /// Positions inside the window count from its centre with y upwards, so the window reaches from
    /// -800 to 800 across and from -505 to 505 in height. Changing it moves the title and the close
    /// button, but not the rows, whose offsets below are fixed.
    /// </summary>
    public static readonly Vector2 WindowSize = new(1600f, 1010f);
    /// <summary>
    /// Must stay narrower than TileSpacingX and lower than the distance between the two rows, or
    /// neighbouring packs overlap: 478 - 440 leaves 38 between columns, and 298 - 280 leaves 18
    /// between rows.
    /// </summary>
    public static readonly Vector2 TileSize = new(440f, 280f);
    /// <summary>
    /// Shared by the free bonus, the deals and the video offer, which stand side by side in the top
    /// row. With centres 525 apart and a width of 470, 55 stays free between them.
    /// </summary>
    public static readonly Vector2 TopTileSize = new(470f, 136f);
    private const float TileSpacingX = 478f;
    private const float UpperRowY = 40f;
    private const float LowerRowY = -258f;
    /// <summary>
    /// The top row covers 194 to 330, which leaves 14 above the upper pack row, whose tiles end at
    /// 40 + 140 = 180.
    /// </summary>
    private const float TopRowY = 262f;
    private const float InfoY = 384f;
    private const float TopSideX = 525f;
    /// <summary>
    /// The status pill is 76 high and so covers -490 to -414, between the lower packs' bottom edge
    /// at -398 and the window's at -505.
    /// </summary>
    private const float StatusY = -452f;

    private static readonly Color tileTint = new(1f, 1f, 1f, 0.92f);
    private static readonly Color greyed = new(0.55f, 0.55f, 0.55f, 1f);
    private static readonly Color statusBack = new(0f, 0f, 0f, 0.78f);

    /// <summary>Badges of the packs; the rest have none.</summary>
    private static readonly Dictionary<string, string> badges = new(StringComparer.Ordinal)
    {
        ["pack3"] = "POPULAR",
        ["pack6"] = "BEST VALUE",
    };

    /// <summary>The start scene's part: purchases are credited from the first delivery on.</summary>
    public static void BuildStart() => _ = PurchaseCrediting.Current;

    /// <summary>The lobby's shop: the pop-up, and the shop slot's button that opens it.</summary>
    public static ShopPopupNew BuildLobby(Scene scene, SceneObject shopSlot, GameArt art)
    {
        // Built before the button, whose listener is a method of this pop-up.
        var shop = Build(scene, art);
        // The button takes the slot's size, and the icon below is placed from its left edge, so
        // both follow a slot of another width.
        var size = shopSlot.Transform.SizeDelta;
        var button = Ui.Button(shopSlot, "ShopButton", art.ButtonGold, "SHOP", Vector2.Zero, size, 44f);
        // Shifts the caption right to make room for the icon. This relies on Ui.Button naming its
        // text child "Caption"; without such a child the line throws.
        button.SceneObject.FindChild("Caption")!.Transform.AnchoredPosition = new Vector2(30f, 3f);
        Ui.Picture(button.SceneObject, "Icon", art.IconShop, new Vector2(-size.X / 2f + 56f, 0f), new Vector2(64f, 64f));
        button.OnClick.AddListener(shop.OnLobbyShopButtonPressed);
        return shop;
    }

    /// <summary>The table's shop: the pop-up, a button on the top bar, and the not-enough-credits pop-up's way to it.</summary>
    public static ShopPopupNew BuildTable(GameSceneContext ctx)
    {
        var buttonPosition = TableButtonPosition;
        var buttonSize = TableButtonSize;
        var art = ctx.Art;
        var shop = Build(ctx.Scene, art);
        var button = Ui.Button(ctx.UiLayer, "ShopButton", art.ButtonGold, "SHOP", buttonPosition, buttonSize, 26f);
        button.SceneObject.FindChild("Caption")!.Transform.AnchoredPosition = new Vector2(18f, 2f);
        Ui.Picture(button.SceneObject, "Icon", art.IconShop, new Vector2(-buttonSize.X / 2f + 32f, 0f), new Vector2(40f, 40f));
        button.OnClick.AddListener(shop.OnGameShopButtonPressed);
        // Only a ShopOpener can be bound; another IShop is left as it is. TableServices.Game gives
        // the same opener to the options services, so this one binding serves them too.
        if (ctx.Services.Shop is ShopOpener opener)
            opener.Bind(shop);
        return shop;
    }

    /// <summary>The pop-up (hidden) on its own canvas in <paramref name="scene"/>, with what it needs around it.</summary>
    public static ShopPopupNew Build(Scene scene, GameArt art)
    {
        // Fetched once, so that the pending-purchase check and the pop-up's services work on the
        // same object.
        var credits = PurchaseCrediting.Current;
        // An overlay counts only if it exists, is not destroyed and belongs to this very scene.
        // One that lives in another scene does not stop a new one from being created here.
        if (LoaderCanvas.Instance is not { IsDestroyed: false } loader || loader.SceneObject.Scene != scene)
            LoaderCanvas.Create(scene);
        scene.CreateRoot("GlobalShopHandler").AddBehaviour<GlobalShopHandler>();
        // Credits is set in the initializer, so the check already has it when it is attached.
        scene.CreateRoot("PendingPurchaseCheck").AddBehaviour(new PendingPurchaseCheck { Credits = credits });

        var root = scene.CreateRoot("ShopCanvas");
        var canvas = root.AddBehaviour<Canvas>();
        canvas.ReferenceResolution = GameLayout.Reference;
        canvas.FitInside = true;
        canvas.SortOrder = SortOrder;
        // The pop-up is a child of the canvas object and not the canvas object itself, so hiding
        // it leaves the canvas active.
        var popup = Ui.Stretched(root, "ShopPopup");
        popup.SetActive(false);
        // Wider than the canvas, so a window of another shape is dimmed to its edges too.
        Ui.Picture(popup, "Dimmer", null, Vector2.Zero, DimmerSize, Ui.Dim, hit: true);
        // Added after the dimmer so that it is drawn over it. The window's parts are its children
        // and use its centre as their origin.
        var window = Ui.Picture(popup, "Window", art.PopupPanel, new Vector2(0f, -10f), WindowSize, hit: true).SceneObject;
        Ui.Label(window, "Title", "CHIP SHOP", new Vector2(0f, WindowSize.Y / 2f - 62f), new Vector2(700f, 80f), 64f, Ui.Gold);
        var close = Ui.CloseButton(window, art, WindowSize);
        var info = Ui.Label(window, "FirstPurchaseInfo", "★  Your first purchase also turns off the adverts between hands  ★",
            new Vector2(0f, InfoY), new Vector2(1200f, 40f), 28f, Ui.Cream).SceneObject;

        // The pop-up reaches the overlay and the frame rate through the two small adapters at the
        // end of this class, so it does not depend on LoaderCanvas or DebugMenu for them.
        var services = new ShopServices
        {
            Overlay = new LoaderCanvasOverlay(),
            FrameRate = new DebugMenuFrameRate(),
            Credits = credits,
            Notifications = new AbsentNotificationPlan(),
        };
        var (bonus, bonusText, cooldown, cooldownText) = BuildFreeBonus(window, art);
        // The deal's looks are kept aside until the pop-up exists; DealModule then joins them to
        // it at the end of this method.
        var (starter, starterTimer) = BuildDeal(window, art, ShopItems.Starter, "STARTER DEAL", out var starterLooks);
        var (expert, expertTimer) = BuildDeal(window, art, ShopItems.Expert, "EXPERT DEAL", out var expertLooks);
        var (video, videoText, videoInactive, videoInactiveText) = BuildWatchVideo(window, art);

        // The packs in rows of three; the two deals are sold from their modules while one runs.
        var packs = ShopItems.All.Where(i => !ShopItems.IsDeal(i.shopID)).ToList();
        // Only empty areas are made in this pass. Their content needs a ShopModule, which refers
        // to the pop-up, and the pop-up is not there yet.
        var modules = new List<(SceneObject Area, ShopItem Item)>();
        var grid = Ui.Area(window, "Packs", Vector2.Zero, WindowSize);
        for (var i = 0; i < packs.Count; i++)
        {
            // The remainder picks the column and the index picks the row: i = 4 gives (1 - 1) *
            // 478 = 0 and the lower row, the middle of the second line. The grid holds six packs;
            // index 6 would land on the same place as index 3.
            var position = new Vector2((i % 3 - 1f) * TileSpacingX, i < 3 ? UpperRowY : LowerRowY);
            modules.Add((Ui.Area(grid, "Module_" + packs[i].shopID, position, TileSize), packs[i]));
        }

        var status = Ui.Picture(window, "StoreStatus", art.PanelPill, new Vector2(0f, StatusY), new Vector2(1300f, 76f), statusBack, hit: false);
        // Set 30 to the right so that the text starts at 30 - 590 = -560, just where the dots of
        // the indicator end (-600 + 32 + 8).
        var statusText = Ui.Label(status.SceneObject, "Text", "", new Vector2(30f, 0f), new Vector2(1180f, 66f), 32f, Color.White);
        var indicator = BuildActivityIndicator(status.SceneObject, new Vector2(-600f, 0f));

        // Receives its references in one initializer, so all the parts above must exist by now.
        // Its module list starts empty and is filled right after, once there is a pop-up for the
        // modules to refer to.
        var shop = popup.AddBehaviour(new ShopPopupNew
        {
            shopModules = [],
            starterDealModule = starter,
            starterTimerText = starterTimer,
            expertDealModule = expert,
            expertTimerText = expertTimer,
            watchVideoButton = video,
            watchVideoText = videoText,
            watchVideoInactive = videoInactive,
            watchVideoInactiveText = videoInactiveText,
            collectBonusButton = bonus,
            collectBonusText = bonusText,
            cooldownLook = cooldown,
            cooldownText = cooldownText,
            activityIndicator = indicator,
            storeStatus = status.SceneObject,
            storeStatusText = statusText,
            firstPurchaseInfo = info,
            closeButton = close,
            Services = services,
        });
        // Fills the areas in pack order, so the list holds the packs first, then the starter deal
        // and the expert deal.
        foreach (var (area, item) in modules)
            shop.shopModules.Add(BuildModule(area, art, item, shop));
        shop.shopModules.Add(DealModule(starter, starterLooks, ShopItems.Starter, shop));
        shop.shopModules.Add(DealModule(expert, expertLooks, ShopItems.Expert, shop));
        // Keeps the status line last among the window's children, so that it is drawn over
        // anything else placed in the window.
        status.SceneObject.SetAsLastSibling();
        return shop;
    }

    /// <summary>
    /// Puts the module, its button and its tap surface on the area itself, above both looks in the
    /// tree, so switching the look does not take the button away.
    /// </summary>
    private static ShopModule BuildModule(SceneObject area, GameArt art, ShopItem item, ShopPopupNew shop)
    {
        var active = BuildTileLook(area, art, item, "Active", true);
        var inactive = BuildTileLook(area, art, item, "Inactive", false);
        // The module starts in its active look; both looks and both price texts are passed on so
        // that either can be shown and filled.
        inactive.Look.SetActive(false);
        // A fully transparent image draws nothing but gives the whole tile a surface for the
        // button, not just the painted price.
        var hit = area.AddBehaviour<Image>();
        hit.Color = Color.Clear;
        var button = area.AddBehaviour<Button>();
        button.NormalColor = Color.White;
        button.PressedColor = new Color(0.85f, 0.85f, 0.85f);
        return area.AddBehaviour(new ShopModule
        {
            purchaseID = item.shopID,
            shop = shop,
            button = button,
            activeLook = active.Look,
            inactiveLook = inactive.Look,
            priceText = active.Price,
            inactivePriceText = inactive.Price,
        });
    }

    /// <summary>One look of a pack: a chip stack that grows with the pack, the chips, and the price on a button.</summary>
    private static (SceneObject Look, Text Price) BuildTileLook(SceneObject area, GameArt art, ShopItem item, string name, bool active)
    {
        // Each look is a complete tile, so the same method runs twice per pack and the flag only
        // changes colours and button pictures.
        var look = Ui.Stretched(area, name);
        var tint = active ? tileTint : greyed;
        Ui.Picture(look, "Back", art.PanelDark, Vector2.Zero, TileSize, tint);
        var pile = Ui.Area(look, "Chips", new Vector2(0f, 50f), new Vector2(TileSize.X, 130f));
        var stacks = PilesFor(item.chips);
        for (var s = 0; s < stacks.Length; s++)
        {
            // Centres the stacks around zero whatever their number: three stand at -86, 0 and 86,
            // four at -129, -43, 43 and 129.
            var x = (s - (stacks.Length - 1) / 2f) * 86f;
            Ui.Picture(pile, "Shadow" + s, art.ChipShadow, new Vector2(x, -26f), new Vector2(92f, 92f), active ? Color.White : greyed);
            var (value, count) = stacks[s];
            for (var h = 0; h < count; h++)
            {
                // A value without a picture in the art is skipped without an error; its shadow
                // stays and the other chips keep their heights. Each chip sits 9 above the one
                // before and is drawn over it, so the seventh is at -20 + 54 = 34.
                if (art.Chip(value) is { } chip)
                    Ui.Picture(pile, "Chip" + s + "_" + h, chip, new Vector2(x, -20f + h * 9f), new Vector2(80f, 80f), active ? Color.White : greyed);
            }
        }
        Ui.Label(look, "Amount", GroupedNumber.Format(item.chips) + "<sprite=0>", new Vector2(0f, -36f), new Vector2(TileSize.X - 20f, 56f), 46f,
            active ? Ui.Gold : greyed);
        var price = Ui.Picture(look, "PriceButton", active ? art.ButtonGreen : art.ButtonDisabled, new Vector2(0f, -100f), new Vector2(260f, 68f));
        // Left empty here and returned, because the price is not known while the scene is built.
        var priceText = Ui.Label(price.SceneObject, "Price", "", new Vector2(0f, 3f), new Vector2(230f, 58f), 36f, active ? Color.White : new Color(0.85f, 0.85f, 0.85f));
        // Looked up by the exact shop ID; a pack without an entry gets no ribbon. The ribbon's
        // centre is 4 below the tile's top edge, so with a height of 44 it stands out 18 above the
        // tile.
        if (badges.TryGetValue(item.shopID, out var badge))
        {
            var ribbon = Ui.Picture(look, "Badge", active ? art.ButtonRed : art.ButtonDisabled, new Vector2(0f, TileSize.Y / 2f - 4f), new Vector2(230f, 44f));
            Ui.Label(ribbon.SceneObject, "Text", badge, new Vector2(0f, 2f), new Vector2(216f, 36f), 24f, Color.White);
        }
        return (look, priceText);
    }

    /// <summary>Stacks of chips (value, how many) that show the pack's size: more, taller and larger chips for larger packs.</summary>
    private static (double Value, int Count)[] PilesFor(double chips) => chips switch
    {
        < 50_000 => [(1_000, 5), (5_000, 4)],
        < 200_000 => [(1_000, 4), (25_000, 6), (5_000, 5)],
        < 500_000 => [(5_000, 6), (25_000, 7), (25_000, 5)],
        < 1_000_000 => [(25_000, 6), (100_000, 7), (25_000, 5)],
        < 5_000_000 => [(25_000, 4), (500_000, 6), (100_000, 7), (100_000, 5)],
        _ => [(100_000, 5), (1_000_000, 7), (1_000_000, 6), (500_000, 6)],
    };

    /// <summary>The free bonus: a green collect button while it is ready, a dark panel with the time left (or why not) while it is not.</summary>
    private static (Button Button, Text Text, SceneObject Cooldown, Text CooldownText) BuildFreeBonus(SceneObject window, GameArt art)
    {
        var area = Ui.Area(window, "FreeBonus", new Vector2(-TopSideX, TopRowY), TopTileSize);
        // The button's own caption is empty because a caption in the middle would run into the
        // icon; the separate label below carries the words.
        var button = Ui.Button(area, "CollectButton", art.ButtonGreen, "", Vector2.Zero, TopTileSize, 34f);
        Ui.Picture(button.SceneObject, "Icon", art.IconGift, new Vector2(-TopTileSize.X / 2f + 62f, 0f), new Vector2(84f, 84f));
        // With a width of 340 around x = 44 the text starts at -126, clear of the icon, which ends
        // at -173 + 42 = -131.
        var text = Ui.Label(button.SceneObject, "Text", "", new Vector2(44f, 2f), new Vector2(TopTileSize.X - 130f, 120f), 36f, Color.White);
        // Both states start hidden, and the pop-up receives references to both. They fill the same
        // area, so only one should be visible at a time.
        button.SceneObject.SetActive(false);
        var cooldown = Ui.Area(area, "Cooldown", Vector2.Zero, TopTileSize);
        Ui.Picture(cooldown, "Back", art.PanelDark, Vector2.Zero, TopTileSize, tileTint);
        Ui.Picture(cooldown, "Icon", art.IconGift, new Vector2(-TopTileSize.X / 2f + 62f, 0f), new Vector2(84f, 84f), greyed);
        var cooldownText = Ui.Label(cooldown, "Text", "", new Vector2(44f, 0f), new Vector2(TopTileSize.X - 130f, 120f), 34f, Ui.Cream);
        cooldown.SetActive(false);
        return (button, text, cooldown, cooldownText);
    }

    /// <summary>A deal's module: its name, chips and countdown, and its price on a button (active and inactive looks).</summary>
    private static (SceneObject Module, Text Timer) BuildDeal(SceneObject window, GameArt art, string id, string headline,
        out ((SceneObject Look, Text Price) Active, (SceneObject Look, Text Price) Inactive) looks)
    {
        // The ID has to be one that ShopItems knows; for an unknown one the item is null and
        // reading its chips below throws.
        var item = ShopItems.GetItemforID(id)!;
        // Both deals get the same place in the middle of the top row, so if both were shown, one
        // would cover the other.
        var module = Ui.Area(window, id == ShopItems.Starter ? "StarterDeal" : "ExpertDeal", new Vector2(0f, TopRowY), TopTileSize);
        Ui.Picture(module, "Back", art.PanelDark, Vector2.Zero, TopTileSize, tileTint);
        // The texts are centred at -235 + 150 = -85 and end at 55, just before the price button,
        // which starts at 140 - 80 = 60.
        var left = -TopTileSize.X / 2f + 150f;
        Ui.Label(module, "Headline", headline, new Vector2(left, 40f), new Vector2(280f, 36f), 28f, Ui.Gold);
        Ui.Label(module, "Chips", GroupedNumber.Format(item.chips) + "<sprite=0>", new Vector2(left, 0f), new Vector2(280f, 42f), 34f, Color.White);
        var timer = Ui.Label(module, "Timer", "", new Vector2(left, -40f), new Vector2(280f, 34f), 28f, Ui.Cream);
        looks = (DealPrice(module, art, "Active", true), DealPrice(module, art, "Inactive", false));
        looks.Inactive.Look.SetActive(false);
        // Hidden as a whole until a deal is to be shown. The inactive look is hidden separately,
        // so showing the module brings up the active price only.
        module.SetActive(false);
        return (module, timer);
    }

    /// <summary>
    /// Only the price button differs between a deal's looks; name, chips and countdown belong to
    /// the module and stay visible in both.
    /// </summary>
    private static (SceneObject Look, Text Price) DealPrice(SceneObject module, GameArt art, string name, bool active)
    {
        var look = Ui.Stretched(module, name);
        var price = Ui.Picture(look, "PriceButton", active ? art.ButtonGreen : art.ButtonDisabled, new Vector2(TopTileSize.X / 2f - 95f, 0f), new Vector2(160f, 72f));
        var text = Ui.Label(price.SceneObject, "Price", "", new Vector2(0f, 3f), new Vector2(146f, 58f), 32f, active ? Color.White : new Color(0.85f, 0.85f, 0.85f));
        return (look, text);
    }

    /// <summary>
    /// Does for a deal what BuildModule does for a pack, but takes looks made earlier by BuildDeal,
    /// which runs before the pop-up exists.
    /// </summary>
    private static ShopModule DealModule(SceneObject module, ((SceneObject Look, Text Price) Active, (SceneObject Look, Text Price) Inactive) looks, string id, ShopPopupNew shop)
    {
        var hit = module.AddBehaviour<Image>();
        hit.Color = Color.Clear;
        var button = module.AddBehaviour<Button>();
        return module.AddBehaviour(new ShopModule
        {
            purchaseID = id,
            shop = shop,
            button = button,
            activeLook = looks.Active.Look,
            inactiveLook = looks.Inactive.Look,
            priceText = looks.Active.Price,
            inactivePriceText = looks.Inactive.Price,
        });
    }

    /// <summary>
    /// Mirrors the free bonus on the right side of the top row: a button and an inactive panel in
    /// one area, both hidden at first, with their texts left for the pop-up to fill.
    /// </summary>
    private static (Button Button, Text Text, SceneObject Inactive, Text InactiveText) BuildWatchVideo(SceneObject window, GameArt art)
    {
        var area = Ui.Area(window, "WatchVideo", new Vector2(TopSideX, TopRowY), TopTileSize);
        var button = Ui.Button(area, "WatchVideoButton", art.ButtonBlue, "", Vector2.Zero, TopTileSize, 34f);
        Ui.Picture(button.SceneObject, "Icon", art.IconVideo, new Vector2(-TopTileSize.X / 2f + 62f, 0f), new Vector2(84f, 84f));
        var text = Ui.Label(button.SceneObject, "Text", "", new Vector2(44f, 2f), new Vector2(TopTileSize.X - 130f, 120f), 34f, Color.White);
        button.SceneObject.SetActive(false);
        var inactive = Ui.Area(area, "WatchVideoInactive", Vector2.Zero, TopTileSize);
        Ui.Picture(inactive, "Back", art.ButtonDisabled, Vector2.Zero, TopTileSize);
        Ui.Picture(inactive, "Icon", art.IconVideo, new Vector2(-TopTileSize.X / 2f + 62f, 0f), new Vector2(84f, 84f), greyed);
        var inactiveText = Ui.Label(inactive, "Text", "", new Vector2(44f, 2f), new Vector2(TopTileSize.X - 130f, 120f), 34f, new Color(0.88f, 0.88f, 0.88f));
        return (button, text, inactive, inactiveText);
    }

    /// <summary>A small ring of dots that turns while the store is being reached.</summary>
    private static SceneObject BuildActivityIndicator(SceneObject parent, Vector2 position)
    {
        var ring = Ui.Area(parent, "ActivityIndicator", position, new Vector2(90f, 90f));
        const int dots = 8;
        for (var i = 0; i < dots; i++)
        {
            // Starts at the top and goes on in steps of 45 degrees, against the clock: dot 0 is at
            // (0, 32) and dot 2 at (-32, 0). Opacity falls by 0.1 per dot, from 1 to 0.3, which
            // gives the ring a fading tail.
            var angle = MathF.PI / 2 + (i * 2 * MathF.PI / dots);
            Ui.Picture(ring, "Dot" + i, null, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 32f, new Vector2(16f, 16f), new Color(1f, 0.84f, 0.35f, 1f - (0.1f * i)));
        }
        ring.AddBehaviour(new RotationAnimation { timeFor360 = 1.2f });
        ring.SetActive(false);
        return ring;
    }

    /// <summary>The shop's busy overlay is the scene's.</summary>
    private sealed class LoaderCanvasOverlay : IBusyOverlay
    {
        /// <summary>
        /// Holds no overlay of its own. Each call goes to LoaderCanvas's static members, so the
        /// adapter stays usable when the overlay is replaced.
        /// </summary>
        public bool IsActive => LoaderCanvas.IsActive;

        public void Show() => LoaderCanvas.Show();

        public void Hide() => LoaderCanvas.Hide();
    }

    /// <summary>
    /// Reads the debug menu at every access, so a choice changed there later is seen without
    /// building the shop again.
    /// </summary>
    private sealed class DebugMenuFrameRate : IFrameRateChoice
    {
        public int ChosenFrameRate => DebugMenu.DebugFPS;
    }
}
