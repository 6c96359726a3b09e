/*
 * Checks the grid rulers and the cell text against positions the test works out itself from the
 * map bounds and the camera. The constructor loads a client world, puts a captain on the start map
 * and switches the camera's own movement component off. Each case then places ship and camera,
 * usually through Pose, refreshes the widgets by hand and compares labels with projected cell
 * centres. World state is reached through On and Do, which enter the world first. The screen size
 * is shared by the whole process, so it is set before the world loads and reset in Dispose.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Players;
using Zav.Game.SkillEffects;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Worlds;
using Zav.Game.UI;
using Zav.Game.Worlds.Mapping;
using Zav.Tests.Support;

namespace Zav.Game.Tests.MapTransfer;

/// <summary>
/// The grid rulers and the cell text of the HUD in a drawing client's world (no window) with the
/// shipped starter world: the sea camera's own perspective camera in its pose over "Map Start"
/// (500 wide, cells of 10), a stand-in captain on that map, and the rulers laid out frame by frame.
/// The camera measures the process-wide screen, so these run alone, as the window tests do.
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class GridRulerTests : IDisposable
{
    const float Width = 1280, Height = 720;
    /// <summary>
    /// 31 above the ship and 12.21 towards negative z. Pose looks back along this vector, so the
    /// ship stays in the middle of the screen whatever the zoom.
    /// </summary>
    static readonly Vector3 FollowOffset = new(0, 31, -12.21f);
    readonly LoadedWorlds worlds = new();
    readonly World world;
    readonly UICoordinate rulers;
    readonly UIMapping cellText;
    readonly Camera camera;
    readonly Player captain;
    readonly Bounds bounds;

    public GridRulerTests()
    {
        // The camera and the rulers both turn pixels into positions by this size, so it has to
        // stand before the world is built. UiSystem gets the same size below; if the two differed,
        // projected points and label centres would no longer agree.
        Screen.SetSize((int)Width, (int)Height);
        world = worlds.Load(server: false);
        using (world.Enter())
        {
            UiSystem.Of(world).ScreenSize = new Vector2(Width, Height);
            var hud = HudScene.Build()!;
            camera = hud.Camera;
            // With this component off, the camera keeps the transform that the tests write.
            camera.GetComponent<KameraHareketi>()!.Enabled = false;
            var ship = new SceneObject("Kaptan");
            captain = ship.AddComponent<Player>();
            var manager = ship.AddComponent<MapManager>();
            manager.currentMap = World.Current.Scene.FindObjectsOfType<Map>().Single(m => m.Name == MapLevelRules.StartMapName);
            // The expected positions all come from these bounds, so a map without them ends the
            // setup here and not in some later comparison.
            Assert.True(MapGridCoordinates.TryGetBounds(manager.currentMap, out bounds));
            Player.localPlayer = captain;
            rulers = World.Current.Scene.FindObjectsOfType<UICoordinate>().Single();
            // The rulers on their own: without the HUD's top strip they start at the camera's top; the strip's case sets one again.
            rulers.topHudPanel = null;
            cellText = World.Current.Scene.FindObjectsOfType<UIMapping>().Single();
        }
        world.RunFrames(2);
    }

    public void Dispose()
    {
        worlds.Dispose();
        Screen.SetSize(0, 0);
    }

    /// <summary>
    /// Enters the world for the length of the call, because World.Current and the transforms belong
    /// to an entered world. Calls may nest: ExpectedColumnX runs inside On and calls TopLineZ,
    /// which enters again.
    /// </summary>
    T On<T>(Func<T> read)
    {
        using (world.Enter()) return read();
    }

    void Do(Action action)
    {
        using (world.Enter()) action();
    }

    float SeaHeight => bounds.Center.Y;

    /// <summary>
    /// Columns count from the west edge and rows from the far edge down. With bounds from -250 to
    /// 250 and cells of 10, column 6 and row 27 give x = -185 and z = -25.
    /// </summary>
    Vector3 CellCentre(int column, int row) => MapGridCoordinates.CellCenter(bounds, column, row, SeaHeight);

    /// <summary>The ship at the centre of a cell and the camera in the follow pose above it, <paramref name="zoom"/> times as far away.</summary>
    void Pose(int column, int row, float zoom)
    {
        var ship = CellCentre(column, row);
        Do(() =>
        {
            captain.Transform.Position = ship;
            // Zoom scales the distance alone. The rotation below does not depend on it, so the
            // view direction is the same at 0.6 and at 1.5.
            camera.Transform.Position = ship + FollowOffset * zoom;
            camera.Transform.Rotation = MathUtil.LookRotation(-FollowOffset);
            // No frame runs here, so both widgets are refreshed by hand; without that the labels
            // would still show the previous pose.
            rulers.Refresh();
            cellText.Refresh();
        });
    }

    /// <summary>Where the top ruler's ground line lies: the sea under the screen row, a line of constant z for a camera without yaw.</summary>
    float TopLineZ(float rulerY) => On(() =>
    {
        var ray = camera.ScreenPointToRay(new Vector2(Width / 2, rulerY));
        // Solves origin.Y + t * direction.Y = SeaHeight for t. A camera 31 above the sea with a
        // ray falling 0.5 per unit gives t = 62. The ray must point down, so this serves the
        // follow pose and not the cameras of BlindCameras.
        return ray.GetPoint((SeaHeight - ray.Origin.Y) / ray.Direction.Y).Z;
    });

    /// <summary>
    /// Takes the column's centre, moves it along z onto the ruler's ground line and projects it.
    /// Using the cell's own z would give another x, because perspective spreads columns more the
    /// nearer they lie.
    /// </summary>
    float ExpectedColumnX(int column, float rulerY) => On(() => camera.WorldToScreenPoint(CellCentre(column, 0) with { Z = TopLineZ(rulerY) }).X);

    Vector2 ScreenCentre(TextLabel label) => On(() => label.RectTransform.ScreenRect.Center);

    /// <summary>
    /// Both conditions count: a label may be switched off by itself, or be enabled under a ruler
    /// that is hidden.
    /// </summary>
    bool Shown(TextLabel label) => On(() => label.Enabled && label.RectTransform.SceneObject.ActiveInHierarchy);

    List<int> ShownColumns() => Enumerable.Range(0, 50).Where(i => Shown(rulers.columnLabels[i])).ToList();

    List<int> ShownRows() => Enumerable.Range(0, 50).Where(i => Shown(rulers.rowLabels[i])).ToList();

    /// <summary>The zoom at which one cell of the top ruler is that many pixels wide (the view scales exactly with the camera's distance).</summary>
    float ZoomForCellPixels(float pixels)
    {
        // Measures the pitch at zoom 1 and divides: 41 pixels a cell there would need zoom 5 to
        // become 8.2. It leaves ship and camera at cell 25, 25, so callers must pose again
        // afterwards.
        Pose(25, 25, 1);
        var pitch = ExpectedColumnX(1, Height - 12) - ExpectedColumnX(0, Height - 12);
        return pitch / pixels;
    }

    [Theory]
    [InlineData(23)]
    [InlineData(49)]
    [InlineData(1)]
    public void Zoomed_out_to_eight_pixels_a_cell_every_fourth_column_shows_and_the_ships_own_in_its_colour(int shipColumn)
    {
        // The rulers keep 32 pixels per label, so 8.2 pixels a cell gives ceil(32 / 8.2) =
        // ceil(3.9) = 4. All 50 columns take about 410 pixels and fit the band, so thinning alone
        // decides what shows. None of the ship columns 23, 49 and 1 is a multiple of 4, so each
        // must appear as the extra label.
        Pose(shipColumn, 30, ZoomForCellPixels(8.2f));
        var expected = Enumerable.Range(0, 50).Where(i => i % 4 == 0 || i == shipColumn).ToList();
        Assert.Equal(expected, ShownColumns());
        Assert.Equal(new Color(1, 0.83f, 0.35f), On(() => rulers.columnLabels[shipColumn].Color));
        Assert.All(expected.Where(i => i != shipColumn), i => Assert.Equal(new Color(0.75f, 0.83f, 0.88f), On(() => rulers.columnLabels[i].Color)));
        Assert.Equal(MapGridCoordinates.ColumnLabel(shipColumn), On(() => rulers.columnLabels[shipColumn].Text));
        foreach (var i in expected) Assert.Equal(ExpectedColumnX(i, Height - 12), ScreenCentre(rulers.columnLabels[i]).X, 0.5f);
    }

    [Fact]
    public void Zoomed_in_only_the_labels_inside_the_bands_show_where_their_lines_cross_the_rulers()
    {
        Pose(10, 40, 0.6f);
        var pitch = ExpectedColumnX(1, Height - 12) - ExpectedColumnX(0, Height - 12);
        // The smallest whole step that leaves 32 pixels between labels: a pitch of 20 gives 2, and
        // a pitch of 32 or more gives 1.
        var step = Math.Max(1, (int)Math.Ceiling(32 / pitch));
        // A column counts when its line crosses the ruler between x = 36 and x = 1262, both ends
        // included.
        var inBand = Enumerable.Range(0, 50).Where(i => ExpectedColumnX(i, Height - 12) is var x && x >= 36 && x <= Width - 18).ToList();
        Assert.True(inBand.Count < 50, "every column fits the screen; the band is not tried");
        Assert.Equal(inBand.Where(i => i % step == 0 || i == 10).ToList(), ShownColumns());

        var rows = ShownRows();
        Assert.Contains(40, rows);
        // Rows have a band of their own, from y = 14 to y = 688, with y growing upwards.
        Assert.All(rows, i => Assert.InRange(ScreenCentre(rulers.rowLabels[i]).Y, 14, Height - 32));
        Assert.All(rows, i => Assert.Equal(16, ScreenCentre(rulers.rowLabels[i]).X - 14, 0.5f));
        var ys = rows.Select(i => ScreenCentre(rulers.rowLabels[i]).Y).ToList();
        // Row numbers rise while the screen height falls, so row 0 lies farthest up.
        Assert.Equal(ys.OrderByDescending(y => y), ys);
        var thinned = rows.Where(i => i != 40).ToList();
        // The step is read from the labels shown: rows 32 and 34 give 2, and the others must then
        // be multiples of 2. The ship's row is left out because it shows whatever the step.
        var rowStep = thinned.Count > 1 ? thinned[1] - thinned[0] : 1;
        Assert.All(thinned, i => Assert.Equal(0, i % rowStep));
        Assert.True(rows.Count < 50, "rows were not thinned or cut by the band");
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(1f, 60f)]
    [InlineData(1.5f, 0f)]
    [InlineData(1.5f, 40f)]
    public void The_top_ruler_sits_the_inset_below_the_top_or_below_the_top_strip(float scale, float stripHeight)
    {
        Do(() =>
        {
            var canvas = rulers.canvas!;
            // The HUD's own scaler, which carries the interface scale.
            var scaler = canvas.SceneObject.GetComponent<CanvasScaler>() ?? canvas.SceneObject.AddComponent<CanvasScaler>();
            scaler.Mode = ScaleMode.ConstantPixelSize;
            scaler.ScaleFactor = scale;
            if (stripHeight > 0)
            {
                var strip = global::Zav.Game.Server.Client.NavalUiWidgets.Rect(canvas.RectTransform, "TopAppBar", 0, 0, 0, 0);
                // A strip of full width hanging from the canvas top. Its height is in canvas
                // units, so the canvas scale enlarges it on the screen.
                strip.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, stripHeight));
                rulers.topHudPanel = strip;
            }
        });
        // Lets a frame pass so that the new scale and strip are laid out before the rulers are
        // read.
        world.RunFrames(1);
        Pose(20, 20, 1);
        // Strip and inset both grow with the scale: scale 1.5 with a strip of 40 gives 720 - 60 -
        // 18 = 642, and scale 1 with a strip of 60 gives 648.
        var rulerY = Height - stripHeight * scale - 12 * scale;
        var columns = ShownColumns();
        Assert.Contains(20, columns);
        Assert.All(columns, i => Assert.Equal(rulerY, ScreenCentre(rulers.columnLabels[i]).Y, 0.5f));
        Assert.All(columns, i => Assert.Equal(ExpectedColumnX(i, rulerY), ScreenCentre(rulers.columnLabels[i]).X, 0.5f));
        Assert.All(columns, i => Assert.InRange(ScreenCentre(rulers.columnLabels[i]).X, 36 * scale, Width - 18 * scale));
    }

    public static TheoryData<string, Vector3, Quaternion> BlindCameras => new()
    {
        // Level with the sea: the top line's rays climb into the sky.
        { "parallel", new Vector3(0, 10, 0), MathUtil.LookRotation(Vector3.UnitZ) },
        // Tilted only a little down: the lower rows meet the sea, the top line misses it.
        { "shallow", new Vector3(0, 10, 0), MathUtil.LookRotation(new Vector3(0, -0.2f, 1)) },
        // Looking up from below the sea: whatever it meets lies behind it.
        { "upward", new Vector3(0, 10, 0), MathUtil.LookRotation(new Vector3(0, 1, 0.4f)) },
    };

    [Theory]
    [MemberData(nameof(BlindCameras))]
    public void A_camera_whose_top_line_misses_the_sea_in_front_hides_both_rulers(string _, Vector3 position, Quaternion rotation)
    {
        Pose(25, 25, 1);
        // Both rulers must be on first, otherwise the checks after the camera move would pass
        // without anything having been hidden.
        Assert.True(On(() => rulers.topRuler!.SceneObject.ActiveSelf && rulers.sideRuler!.SceneObject.ActiveSelf));
        Do(() =>
        {
            camera.Transform.Position = position;
            camera.Transform.Rotation = rotation;
            rulers.Refresh();
        });
        Assert.False(On(() => rulers.topRuler!.SceneObject.ActiveSelf));
        Assert.False(On(() => rulers.sideRuler!.SceneObject.ActiveSelf));
        // A plane holds the points where normal · p + d = 0, so d = -SeaHeight describes the level
        // y = SeaHeight. The screen point is the row of the top ruler, 12 pixels below the top.
        Assert.False(On(() => rulers.TryGroundPoint(new Plane(Vector3.UnitY, -SeaHeight), new Vector2(0, Height - 12), out Vector3 _)));
    }

    [Fact]
    public void A_map_without_valid_bounds_hides_the_rulers_and_empties_the_cell_text()
    {
        Pose(6, 27, 1);
        // The column is written from 1, so 6 reads 07. The row is two letters in base 26: 27 = 1 *
        // 26 + 1 reads BB.
        Assert.Equal("07 BB", On(() => cellText.coordinate!.Text));
        Assert.True(On(() => rulers.topRuler!.SceneObject.ActiveSelf));
        Do(() =>
        {
            captain.mapManager!.currentMap = new SceneObject("Map Nowhere").AddComponent<Map>();
            rulers.Refresh();
            cellText.Refresh();
        });
        Assert.False(On(() => rulers.topRuler!.SceneObject.ActiveSelf || rulers.sideRuler!.SceneObject.ActiveSelf));
        Assert.Equal("", On(() => cellText.coordinate!.Text));
        Do(() =>
        {
            // Now the map is valid again and the captain is missing, so the empty text can come
            // from the missing captain alone.
            Player.localPlayer = null;
            captain.mapManager!.currentMap = World.Current.Scene.FindObjectsOfType<Map>().Single(m => m.Name == MapLevelRules.StartMapName);
            rulers.Refresh();
            cellText.Refresh();
        });
        Assert.False(On(() => rulers.topRuler!.SceneObject.ActiveSelf));
        Assert.Equal("", On(() => cellText.coordinate!.Text));
    }

    /// <summary>
    /// Expected texts follow from (x + 250) / 10 and (250 - z) / 10, rounded down and held within 0
    /// to 49. z = -250 gives 50, held at 49, which is 26 + 23 and reads BX; x = 400 gives 65, held
    /// at 49, and reads 50.
    /// </summary>
    public static TheoryData<string, Vector3, string> Cells => new()
    {
        { "last row at the near edge", new Vector3(0, 0, -250), "26 BX" },
        { "exactly on the far edge", new Vector3(0, 0, 250), "26 AA" },
        { "column 6, row 27", new Vector3(-250 + 65, 0, 250 - 275), "07 BB" },
        { "the west edge", new Vector3(-250, 0, 249.9f), "01 AA" },
        { "past the east edge, clamped", new Vector3(400, 0, 0), "50 AZ" },
    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void The_cell_text_reads_column_and_row_from_the_map_bounds_and_from_its_limits(string _, Vector3 position, string text)
    {
        Do(() => cellText.ShowCoordinate(bounds, position));
        Assert.Equal(text, On(() => cellText.coordinate!.Text));
        // Default bounds have no size and empty the text, so the next check proves that SetText
        // wrote it anew.
        Do(() => cellText.ShowCoordinate(default, position));
        Assert.Equal("", On(() => cellText.coordinate!.Text));
        // The limits as a map keeps them: the X pair and the Z pair, each in either order.
        Do(() => cellText.SetText(-250, 250, 250, -250, position));
        Assert.Equal(text, On(() => cellText.coordinate!.Text));
        Do(() => cellText.SetText(250, -250, -250, 250, position));
        Assert.Equal(text, On(() => cellText.coordinate!.Text));
    }

    [Fact]
    public void Once_written_the_rulers_and_the_cell_text_allocate_nothing_while_the_ship_stays_in_its_cell()
    {
        Pose(6, 27, 1.4f);
        Do(() =>
        {
            // The first refreshes may create strings and caches; these rounds get them done before
            // the bytes are counted.
            for (var warm = 0; warm < 3; warm++)
            {
                rulers.Refresh();
                cellText.Refresh();
            }
            Assert.Equal(0, AllocationProbe.LeastBytes(() =>
            {
                for (var frame = 0; frame < 600; frame++)
                {
                    // The ship drifts 0 to 1.8 units east of the cell's centre. Half a cell is 5,
                    // so the cell never changes and no text has to be written.
                    captain.Transform.Position = CellCentre(6, 27) + new Vector3(frame % 7 * 0.3f, 0, 0);
                    rulers.Refresh();
                    cellText.Refresh();
                }
            }));
        });
        Assert.Equal("07 BB", On(() => cellText.coordinate!.Text));
    }
}
