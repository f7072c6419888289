/*
 * Builds the store's object tree and wires its components together. Build makes the canvas, the
 * modal panel, the balance labels and an empty item grid, then hands them to STG_StoreManager
 * along with the catalogue's items and the button template from ItemButton. GridArrange lays out
 * whatever is active under the grid, and FocusOnShow looks there for a button to select. In each
 * button, StoreItemLook swaps the placeholder cost icon and reward for those of the item once one
 * is set.
 */
using System.Numerics;
using Engine;
using OrvoWorks.Content.Ui;
using OrvoWorks.Stagecraft.Controllers;

namespace OrvoWorks.Content.Menus;

/// <summary>
/// The store: a persistent canvas with the store manager, its panel (balances, item grid, close
/// button) and the template of one item button.
/// </summary>
public static class StorePanel
{
    public const int SortOrder = 500;

    /// <summary>
    /// Shared by the grid and the button template. Three columns take 3 * 300 + 2 * 18 = 936 of the
    /// grid's 960 width, and the catalogue's six items make two rows, 2 * 178 + 20 = 376 of its 400
    /// height. A third row would need 574 and, as the block is centred, spill out above and below.
    /// </summary>
    private static readonly Vector2 CellSize = new(300, 178);

    /// <summary>Build the store manager's object as a root of the scene being built.</summary>
    public static SceneObject Build()
    {
        var root = UiKit.Canvas("StoreManager", SortOrder);
        var panel = UiKit.Modal(root.Transform, "StorePanel", new Vector2(1000, 548));
        // Relies on UiKit.Modal naming its inner child "Card"; with another name the next line
        // would throw.
        var card = panel.Transform.Find("Card")!;
        card.SceneObject.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -22), new Vector2(1000, 548));

        UiKit.Icon(card, "Badge", MenuIcons.Badge(), new Vector2(0.5f, 0f), new Vector2(-88, 28), new Vector2(48, 48));
        var title = UiKit.LabelAt(card, "StoreTitle", "STORE", Theme.HeadingSize, new Vector2(0.5f, 0f), new Vector2(20, 22), new Vector2(240, 56));
        title.Bold = true;
        title.Shadow = true;
        UiKit.LabelAt(card, "StoreSubtitle", "Trade coins and gems", Theme.SmallSize, new Vector2(0.5f, 0f), new Vector2(0, 76), new Vector2(400, 26), color: Theme.TextMuted);

        var (coins, gems) = UiKit.CurrencyBar(card, "StoreBalance", new Vector2(0f, 0f), new Vector2(24, 24), "StoreCoins", "StoreGems");
        var close = UiKit.Button(card, "CloseStore", "CLOSE", new Vector2(1f, 0f), new Vector2(-24, 24), new Vector2(170, 56), Theme.PoliceRed, Key.Escape);

        var grid = UiKit.Box(card, "Items", new Vector2(0.5f, 0f), new Vector2(0, 118), new Vector2(960, 400));
        grid.AddComponent<GridArrange>(g =>
        {
            g.Columns = 3;
            g.Cell = CellSize;
            g.Spacing = new Vector2(18, 20);
        });

        // Sits on the panel rather than the root, so it runs each time the panel is enabled. First
        // stays unset and the search starts at the grid, which keeps the close button from being
        // picked; with no item button there, the focus stays where it was.
        panel.AddComponent<FocusOnShow>(f => f.Search = grid.Transform);

        var store = root.AddComponent<STG_StoreManager>(s =>
        {
            s.VirtualItems = StoreCatalogue.Items();
            s.VirtualButtonPrefab = ItemButton();
            s.VirtualButtonContainer = grid.Transform;
            s.StorePanel = panel;
            s.Coins = coins;
            s.Gems = gems;
        });
        // Wired last because the listener needs the manager that was just added.
        close.OnClick.AddPersistentListener(store.CloseStore);
        return root;
    }

    /// <summary>The template of one item button: icon, name, reward and a price pill.</summary>
    public static Template ItemButton() => new("Store Item", root =>
    {
        // GridArrange skips children without a UiRect, and it places this one again every frame,
        // so the position given here does not last inside the grid.
        root.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, CellSize);
        var bg = root.AddComponent<Image>();
        bg.Color = Theme.Navy;
        bg.CornerRadius = 18f;
        bg.OutlineWidth = 2f;
        bg.OutlineColor = Theme.PanelEdge;
        root.AddComponent<Button>();

        var icon = UiKit.Icon(root.Transform, "Icon", MenuIcons.Coin(), new Vector2(0f, 0f), new Vector2(16, 20), new Vector2(80, 80));
        var name = UiKit.LabelAt(root.Transform, "Name", "", Theme.BodySize - 2f, new Vector2(0f, 0f), new Vector2(108, 22), new Vector2(180, 36), TextAlign.MiddleLeft);
        name.Bold = true;
        var reward = UiKit.LabelAt(root.Transform, "Reward", "", Theme.SmallSize + 2f, new Vector2(0f, 0f), new Vector2(108, 62), new Vector2(180, 30), TextAlign.MiddleLeft, Theme.Amber);

        var pill = UiKit.Box(root.Transform, "PricePill", new Vector2(0.5f, 1f), new Vector2(0, -14), new Vector2(268, 50));
        var pillBg = pill.AddComponent<Image>();
        pillBg.Color = Theme.Go;
        pillBg.CornerRadius = 25f;
        // Keeps the pill from taking pointer hits meant for the Button on the root.
        pillBg.RaycastTarget = false;
        UiKit.LabelAt(pill.Transform, "Buy", "BUY", Theme.BodySize - 4f, new Vector2(0f, 0.5f), new Vector2(18, 0), new Vector2(70, 40), TextAlign.MiddleLeft).Bold = true;
        // The 112 is the price label's inset of 16 plus its width of 92 and a gap of 4, so a wider
        // price needs a larger offset here. The coin is a placeholder until StoreItemLook knows
        // the currency.
        var costIcon = UiKit.Icon(pill.Transform, "CostIcon", MenuIcons.Coin(), new Vector2(1f, 0.5f), new Vector2(-112, 0), new Vector2(32, 32));
        var price = UiKit.LabelAt(pill.Transform, "Price", "0", Theme.BodySize, new Vector2(1f, 0.5f), new Vector2(-16, 0), new Vector2(92, 40), TextAlign.MiddleRight);
        price.Bold = true;

        var storeButton = root.AddComponent<STG_StoreButton>(b =>
        {
            b.UIReferences = new ButtonUI { Name = name, Icon = icon, Price = price };
        });
        root.AddComponent<StoreItemLook>(l =>
        {
            l.StoreButton = storeButton;
            l.CostIcon = costIcon;
            l.Reward = reward;
        });
    });
}
