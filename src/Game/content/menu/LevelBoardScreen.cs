/*
 * Builds the level board as a panel that starts hidden and hands it, with the grid object, to the
 * MenuManager. The rows and frame size are worked out from the level count, then one button per
 * level is placed, each with a lock cover on top. A click passes the zero-based level to the menu,
 * while the text shows that level plus one. The finished button array goes to a LevelSelection
 * component on the board.
 */
using System.Globalization;
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Game.Boot;
using Skyramp.Game.Content.UI;
using Skyramp.Game.Menu;
using static Skyramp.Game.Content.UI.UiFactory;

namespace Skyramp.Game.Content.Menu;

/// <summary>The level board: thirty numbered buttons in three rows, each with a lock mark as
/// child 1 that covers it until the level is open: a clean padlock on a solid tile, the level's
/// number small underneath.</summary>
public static class LevelBoardScreen
{
    private const int Columns = 10;
    private const float Cell = 140f, Gap = 30f;

    public static void Build(SceneObject canvas, MenuManager menu)
    {
        var board = Backdrop(canvas.Transform, "LevelSelection_P", active: false, color: Color.FromHex("#05080FC0"));
        menu.LevelSelection_P = board;

        var back = BackButton(board.Transform, "LevelBack");
        // The board hides itself before asking the menu for the garage; MenuBackKey takes the same
        // two steps for Escape, so a change to one belongs in the other.
        back.Clicked += () => { board.SetActive(false); menu.CarSelection(true); };
        Title(board.Transform, "Title", "SELECT LEVEL", Top, new Vector2(0, -100), new Vector2(900, 120), 96f);
        var coins = CoinBadge(board.Transform, "BoardCoins", TopRight, new Vector2(-230, -100), 380f);
        coins.Owner.AddComponent<CoinBalanceLabel>();

        // Rounds up, so a partly filled last row still counts: 30 levels give 39 / 10 = 3 rows, 31
        // would give 4.
        int rows = (SettingsDefaults.LevelCount + Columns - 1) / Columns;
        // There is one gap fewer than there are cells: 10 * 140 + 9 * 30 = 1670 wide and, with 3
        // rows, 480 high. The frame adds 110 in all, a margin of 55 on each side.
        float gridW = Columns * Cell + (Columns - 1) * Gap, gridH = rows * Cell + (rows - 1) * Gap;
        var frame = Panel(board.Transform, "Board", Center, new Vector2(0, -50), new Vector2(gridW + 110, gridH + 110), 44f);
        var grid = new SceneObject(board.Engine, "Levels", frame.Transform);
        Place(grid, Center, Vector2.Zero, new Vector2(gridW, gridH));
        menu.LevelObjectParent = grid;

        var levels = new SceneObject[SettingsDefaults.LevelCount];
        for (int k = 0; k < levels.Length; k++)
        {
            int col = k % Columns, row = k / Columns;
            // Position of the cell's centre from the grid's top left, with y negative going down.
            // For k = 12 the column is 2 and the row 1, which gives (410, -240).
            var pos = new Vector2(col * (Cell + Gap) + Cell / 2f, -(row * (Cell + Gap) + Cell / 2f));
            string number = (k + 1).ToString(CultureInfo.InvariantCulture);
            var b = Button(grid.Transform, "LevelButton" + number, number, TopLeft, pos, new Vector2(Cell, Cell), ButtonStyle.Primary, 64f);
            // A for loop has a single k that its lambdas would share, so without this copy each
            // click would pass the final count instead of its own level.
            int level = k;
            b.Clicked += () => menu.LevelPLay(level);
            var mark = LevelLock(b.Transform, number);
            // the first level is always open
            if (k == 0) mark.SetActive(false);
            levels[k] = b.Owner;
        }
        Label(board.Transform, "Hint", "FINISH A LEVEL TO OPEN THE NEXT ONE", Bottom, new Vector2(0, 90), new Vector2(1200, 50), 34f,
            color: UiPalette.TextMuted);
        // The index in levels is the same zero-based number the click handlers pass, so the order
        // of the array must stay that of the loop.
        board.AddComponent(new LevelSelection { Levels = levels, unlockedLevelsByViewAd = new int[SettingsDefaults.LevelCount] });
    }

    /// <summary>
    /// Stretches over the whole button so that hiding this one object uncovers it. The padlock is
    /// half a cell, 70 units, and sits 14 above the centre to leave room for the small number
    /// below.
    /// </summary>
    private static SceneObject LevelLock(Transform button, string number)
    {
        var o = new SceneObject(button.Owner.Engine, "Lock", button);
        o.AddComponent<RectTransform>().Stretch();
        // solid, so the button's own big number does not show through
        o.AddComponent(new Image { Color = Color.FromHex("#1E2536"), GradientTop = Color.FromHex("#343E57"), CornerRadius = 40f });
        o.AddComponent<TapBlocker>();
        Icon(o.Transform, "Padlock", UiTextures.Padlock, Center, new Vector2(0, 14), new Vector2(Cell * 0.5f, Cell * 0.5f));
        Label(o.Transform, "Number", number, Bottom, new Vector2(0, 22), new Vector2(Cell - 20, 30), 26f, color: UiPalette.TextMuted);
        return o;
    }
}
