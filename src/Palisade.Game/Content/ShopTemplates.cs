/*
 * Builds the shop's panel and, as a separate template, one product tile. The panel holds a board,
 * an empty grid and the sandbox note, and no tiles are made here. The grid's name and the tile's
 * template path are constants of ShopPanelController, which ties both templates to that
 * controller. Tile and cell sizes are shared fields, so the grid's spacing and the tile's shape
 * should be changed together.
 */
using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Ui;
using static Palisade.Game.Content.UiKit;

namespace Palisade.Game.Content;

/// <summary>The shop panel and its product tile. Design pixels under the 0.01-scaled UI root, origin at the centre, y up.</summary>
public static class ShopTemplates
{
    public const string ShopPanelPath = MenuScene.PanelFolder + "Shop";
    public const string SandboxText = "Sandbox shop: payments are pretend, no real money moves.";

    private const float AreaY = -45;
    private static readonly Vector2 BoardSize = new(1250, 612);

    public static readonly Vector2 TileSize = new(270, 250);
    /// <summary>
    /// Cells exceed the 270 by 250 tile by 26 across and 20 down, which becomes the gap between
    /// tiles. Four cells take 4 * 296 = 1184 of the board's 1250.
    /// </summary>
    public const float CellWidth = 296;
    public const float CellHeight = 270;

    [Template(ShopPanelPath)]
    public static GameObject ShopPanel()
    {
        // Height of the first row's centre above the board's centre: 306 - 34 - 125 = 147. A tile
        // centred there has its top edge 34 below the board's. Adding AreaY turns it into panel
        // coordinates, 102.
        var top = BoardSize.Y / 2 - 34 - TileSize.Y / 2;
        // Sits 24 above the board's lower edge: -45 - 306 + 24 = -327.
        var note = Label("SandboxNote", SandboxText, 24, Gold, 3).At(0, AreaY - BoardSize.Y / 2 + 24);
        note.GetComponent<UiLabel>()!.Size = new Vector2(1100, 34);
        // The option is read once, while the panel is being built; this code does not look at it
        // again.
        note.SetActive(GameBootstrap.Options.PaymentSandbox);
        return new GameObject("ShopPanel").With(new UiPanel { Depth = QuestLibraryTemplates.PanelDepth }).Child(
            new GameObject("Board").At(0, AreaY).With(new UiSprite { SpritePath = "Textures/UI/Dialog/panel", Size = BoardSize, Depth = 0 }),
            new GameObject(ShopPanelController.listName).At(0, AreaY + top).With(new UiGrid
            {
                Arrangement = GridArrangement.Horizontal,
                MaxPerLine = 4,
                CellWidth = CellWidth,
                CellHeight = CellHeight,
                Pivot = new Vector2(0.5f, 1f),
            }),
            note)
            .With(new ShopPanelController());
    }

    /// <summary>A tile: dark plate, the pack's picture, the amount with its currency, and the price on a green plate. The whole tile takes the touch.</summary>
    [Template(ShopPanelController.productTemplatePath)]
    public static GameObject Product()
    {
        // Depths climb from the plate at 1 through the picture at 2 to the texts at 4 and 5. The
        // price must stay above its green plate, which is at 3 in the same spot.
        var value = Label("ValueLabel", "0", 34, Gold, 4).At(22, -50);
        value.GetComponent<UiLabel>()!.Size = new Vector2(170, 40);
        var price = Label("PriceLabel", "$0", 32, Color.White, 5).At(0, -96);
        price.GetComponent<UiLabel>()!.Size = new Vector2(170, 40);
        return new GameObject("Product").With(new BoxCollider2D { Size = TileSize }, new ProductController()).Child(
            new GameObject("BG").With(new UiSprite { SpritePath = "Textures/UI/Dialog/panel_dark", Size = TileSize, Depth = 1 }),
            new GameObject("Icon").At(0, 44).With(new UiTexture { Size = new Vector2(140, 140), Depth = 2 }),
            new GameObject("IconType").At(-72, -50).With(new UiTexture { TexturePath = "Textures/UI/gem_icon", Size = new Vector2(40, 40), Depth = 3 }),
            value,
            new GameObject("PricePlate").At(0, -96).With(new UiSprite { SpritePath = "Textures/UI/Buttons/button_green", Size = new Vector2(200, 58), Depth = 3 }),
            price);
    }
}
