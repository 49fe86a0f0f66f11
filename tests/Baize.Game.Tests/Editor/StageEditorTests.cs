/*
 * Tests the stage editor from its plain rules up to the whole screen. The layout tests drive
 * EditorLayout with no scene, and the preview and pocket-event tests check the picture and the
 * file that those parts produce. The scene tests build StageEditor on a headless main screen, send
 * it calls, pointer moves and keys, then compare the layout, the balls on the table and the saved
 * files. Proving runs there against a fake solver that the test holds, releases or cancels, so the
 * timing of the background job is under the test's control.
 */
using System.Numerics;
using Baize.Engine.Hosting;
using Baize.Engine.Interface;
using Baize.Engine.Storage;
using Baize.Game.Core.UI;
using Baize.Game.Data;
using Baize.Game.Editor;
using Baize.Game.Flow;
using Baize.Game.Flow.Outcome;
using Baize.Game.Flow.UI;
using Baize.Game.Player;
using Baize.Game.PocketEvents;
using Baize.Game.Tests.Data;

namespace Baize.Game.Tests.Editor;

using Ball = Baize.Game.Data.Ball;

/// <summary>The editor's rules on a layout alone: the valid area, overlaps, the cue ball, undo and what is saved.</summary>
public sealed class EditorLayoutTests
{
    /// <summary>
    /// Builds a layout from a newly created stage plus the given balls. IDs and numbers are
    /// separate: number 0 makes a cue ball, whatever its ID. The rotation has three non-zero parts
    /// so that the save test can see which of them are dropped.
    /// </summary>
    private static EditorLayout Layout(params (int id, int number, float x, float z)[] balls)
    {
        var layout = new EditorLayout();
        var stage = StageEditorFactory.CreateStage(StageType.Normal, 9);
        foreach (var (id, number, x, z) in balls)
            stage.BallList!.Add(new Ball { ID = id, Number = number, Point = new Point3(x, 0, z), Rotate = new Point3(33, 12, 7) });
        layout.Load(stage);
        return layout;
    }

    /// <summary>
    /// The second value is a ball's ID, not its number, so these two fit layouts that give the cue
    /// ball ID 0 and the yellow ball ID 1.
    /// </summary>
    private static readonly EditorSelection Cue = new(true, 0), Yellow = new(true, 1);

    [Theory]
    [InlineData(14.4f, 0f, true)]
    [InlineData(14.5f, 0f, false)]
    [InlineData(-14.4f, -7f, true)]
    [InlineData(0f, 7.01f, false)]
    public void The_valid_area_is_inclusive_at_its_edges(float x, float z, bool inside) =>
        Assert.Equal(inside, Layout().InArea(new Vector3(x, 0, z)));

    [Fact]
    public void Moves_into_a_ball_or_an_obstacle_are_refused_and_leave_the_object_where_it_was()
    {
        var layout = Layout((0, 0, 0, 0), (1, 1, 5, 0));
        // The other ball stands at x = 5. A gap of 1.0 between centres is refused, while 1.11 is
        // accepted.
        Assert.False(layout.TryMove(Cue, new Vector3(4.0f, 0, 0)));
        Assert.Equal(new Vector3(0, 0, 0), layout.PositionOf(Cue));
        Assert.True(layout.TryMove(Cue, new Vector3(3.894f, 0, 0)));
        // An accepted move is rounded to two decimals, so 3.894 is kept as 3.89.
        Assert.Equal(3.89f, layout.PositionOf(Cue)!.Value.X);

        var cube = layout.AddObstacle((ObstacleType)4, new Vector3(-6, 0, 0));
        Assert.NotNull(cube);
        // The cube's half-width is 0.7: a ball keeps its radius and a small gap from it.
        Assert.False(layout.TryMove(Yellow, new Vector3(-5.0f, 0, 0)));
        // Just the end position is tested: the yellow ball gets from x = 5 to -4.6 although the
        // cue ball stands between them at 3.89.
        Assert.True(layout.TryMove(Yellow, new Vector3(-4.6f, 0, 0)));
        // An obstacle is not put onto a ball, nor turned into one.
        Assert.Null(layout.AddObstacle((ObstacleType)2, new Vector3(-4.6f, 0, 0.5f)));
        // The cigarette lies along x; turned across, its end would reach the cue ball.
        var lone = Layout((0, 0, 0, 0));
        var stick = lone.AddObstacle((ObstacleType)2, new Vector3(0f, 0, 1.6f))!;
        Assert.False(lone.TryTurn(stick.ID, 90f));
        // A refused turn leaves the old angle in place, as a refused move leaves the old position.
        Assert.Equal(0f, stick.Rotate.Y);
        Assert.True(lone.TryTurn(stick.ID, 10f));
    }

    [Fact]
    public void A_second_cue_ball_and_a_spot_outside_the_area_are_refused_when_adding()
    {
        var layout = Layout((0, 0, 0, 0));
        // The spot itself is free and inside the area, as the ball added there two lines below
        // shows. The refusal comes from number 0, because a cue ball is already present.
        Assert.Null(layout.AddBall(0, new Vector3(5, 0, 0), 0));
        Assert.Null(layout.AddBall(3, new Vector3(14.5f, 0, 0), 0));
        var added = layout.AddBall(3, new Vector3(5, 0, 0), 0)!;
        Assert.Equal(1, added.id);
        Assert.Equal(2, layout.AddBall(4, new Vector3(7, 0, 0), 0)!.id);
    }

    /// <summary>
    /// SaveProblem returns the message for the user, or null when the stage may be saved.
    /// </summary>
    [Fact]
    public void Only_a_stage_with_exactly_one_cue_ball_and_an_object_ball_can_be_saved()
    {
        var stage = StageEditorFactory.CreateStage(StageType.Normal, 9);
        Assert.Equal("Place the cue ball before saving", Layout((1, 1, 5, 0)).SaveProblem(stage));
        Assert.Equal("Place at least one object ball before saving", Layout((0, 0, 0, 0)).SaveProblem(stage));
        // A file written by hand may hold two; the editor never saves it.
        Assert.Equal("A stage has only one cue ball", Layout((0, 0, 0, 0), (1, 0, 5, 0), (2, 1, -5, 0)).SaveProblem(stage));
        Assert.Null(Layout((0, 0, 0, 0), (1, 1, 5, 0)).SaveProblem(stage));
    }

    /// <summary>
    /// Remember keeps the state before a change, so it has to be called first. The second one
    /// covers both the removal and the new start pocket, and a single Undo takes back both. The
    /// next Undo returns the cue ball from (-3, 0, 2) to the origin, and with nothing left to
    /// restore Undo returns false.
    /// </summary>
    [Fact]
    public void Undo_puts_back_each_kept_layout_in_turn()
    {
        var layout = Layout((0, 0, 0, 0), (1, 1, 5, 0));
        layout.Remember();
        layout.TryMove(Cue, new Vector3(-3, 0, 2));
        layout.Remember();
        layout.Remove(Yellow);
        layout.NextStartBag();
        Assert.True(layout.Undo());
        Assert.NotNull(layout.PositionOf(Yellow));
        Assert.Equal(BagType.LeftTop, layout.startBagType);
        Assert.Equal(new Vector3(-3, 0, 2), layout.PositionOf(Cue));
        Assert.True(layout.Undo());
        Assert.Equal(Vector3.Zero, layout.PositionOf(Cue));
        Assert.False(layout.Undo());
    }

    [Fact]
    public void The_saved_record_has_rounded_positions_on_the_bed_and_rotations_of_x_only()
    {
        var layout = Layout((0, 0, 0, 0), (1, 1, 5, 0));
        layout.TryMove(Yellow, new Vector3(6.125f, 0.3f, -1.006f));
        var saved = layout.ToStage(new Stage { StageID = 9, Type = StageType.Normal });
        var yellow = saved.BallList!.Single(b => b.ID == 1);
        // A half is rounded away from zero: 6.125 becomes 6.13, where rounding to even would give
        // 6.12. The height of 0.3 is flattened to 0.
        Assert.Equal((6.13f, 0f, -1.01f), (yellow.Point.X, yellow.Point.Y, yellow.Point.Z));
        Assert.Equal((33f, 0f, 0f), (yellow.Rotate.X, yellow.Rotate.Y, yellow.Rotate.Z));
        // The list is present even though no obstacle was placed.
        Assert.NotNull(saved.ObstacleList);
    }

    [Fact]
    public void The_start_pocket_wraps_and_reads_as_its_short_name()
    {
        using var game = new TestGame();
        var layout = Layout();
        // Five steps from LeftTop reach the last of six pockets, so the sixth step must come back
        // to the start.
        for (int i = 0; i < 5; i++) layout.NextStartBag();
        Assert.Equal(BagType.RightBottom, layout.startBagType);
        layout.NextStartBag();
        Assert.Equal(BagType.LeftTop, layout.startBagType);
        // The label is built in the current language, so the language is set before the label is
        // read.
        Baize.Game.Core.Locale.Strings.Use(Baize.Game.Core.Locale.Language.Chinese);
        Assert.Equal("起始袋口：右下", StageEditor.StartBagLabel((BagType)3));
        Assert.Equal("起始袋口：左下", StageEditor.StartBagLabel((BagType)5));
    }

    /// <summary>
    /// Gaps are not filled: 1, 2 and 5 give 6, not 3. With no stages the first ID is 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 5 }, 6)]
    [InlineData(new int[0], 1)]
    public void A_new_stage_takes_the_largest_id_plus_one(int[] ids, int expected) =>
        Assert.Equal(expected, StageEditor.NewStageID(ids.Select(i => new Stage { StageID = i })));
}

/// <summary>The special stages' preview picture: the layout from above as the top view shows it.</summary>
public sealed class StagePreviewTests
{
    [Fact]
    public void A_ball_up_the_table_is_drawn_in_the_top_half_and_the_file_is_a_png_of_the_pictures_size()
    {
        var stage = StageEditorFactory.CreateStage(StageType.Special, 4);
        stage.BallList!.Add(new Ball { ID = 0, Number = 0, Point = new Point3(0, 0, 5) });
        stage.BallList.Add(new Ball { ID = 1, Number = 8, Point = new Point3(-10, 0, -5) });
        var px = StagePreview.Draw(stage);
        (byte r, byte g, byte b) At(float x, float z)
        {
            // Maps a table position to a pixel. The picture has a border of 8 pixels, x from -15
            // to 15 runs left to right, and z is flipped so that 7.5 is the top row. For example,
            // z = 5 lies a sixth of the way down the bed. Each pixel takes four bytes, with red,
            // green and blue first.
            int ix = (int)(8 + (x + 15) * (StagePreview.Width - 16) / 30f), iy = (int)(8 + (7.5f - z) * (StagePreview.Height - 16) / 15f);
            int i = (iy * StagePreview.Width + ix) * 4;
            return (px[i], px[i + 1], px[i + 2]);
        }
        Assert.True(At(0, 5).r > 200 && At(0, 5).b > 200, "the cue ball is not white where it stands");
        Assert.True(At(-10, -5).r < 40 && At(-10, -5).g < 40, "the black ball is not black where it stands");
        Assert.True(At(0, -5).g > At(0, -5).r, "the bed is not green where nothing stands");
        var png = StagePreview.EncodePng(px, StagePreview.Width, StagePreview.Height);
        // These eight bytes are the fixed PNG signature. The header chunk follows with four bytes
        // of length and four of type, so the width starts at byte 16 and the height at byte 20,
        // both with the high byte first.
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        Assert.Equal(StagePreview.Width, (png[16] << 24) | (png[17] << 16) | (png[18] << 8) | png[19]);
        Assert.Equal(StagePreview.Height, (png[20] << 24) | (png[21] << 16) | (png[22] << 8) | png[23]);
    }
}

/// <summary>The pocket-event panel's cycles and its file in the data directory.</summary>
public sealed class SiteConfigTests : IDisposable
{
    private readonly DataSandbox _data = new(DataSandbox.ShippedContent);
    private readonly Baize.Engine.Scene.SceneGraph _scene = new("site config");

    /// <summary>
    /// Each call makes a new panel that loads the stage's document in Init. A second call for the
    /// same stage therefore shows what is on disk, not what an earlier panel still holds.
    /// </summary>
    private SiteConfigComponent Panel(int stageID)
    {
        var site = _scene.CreateObject("panel").AddComponent<SiteConfigComponent>();
        site.Init(stageID);
        return site;
    }

    [Fact]
    public void Later_rows_step_past_zero_and_every_shot_another_row_holds_and_row_0_only_toggles()
    {
        var site = Panel(900);
        // Row 0 switches between shot 0 and -1, which stands for no shot.
        site.OnRoundBtnClick(0);
        Assert.Equal(0, site.GetCacahData(SiteConfigComponent.CacahType.ROUND, 0));
        site.OnRoundBtnClick(0);
        Assert.Equal(-1, site.GetCacahData(SiteConfigComponent.CacahType.ROUND, 0));
        // Row 1 steps from -1 over 0 to 1. Row 2 also has to pass the 1 that row 1 holds, and so
        // lands on 2.
        site.OnRoundBtnClick(1);
        site.OnRoundBtnClick(2);
        Assert.Equal(1, site.GetCacahData(SiteConfigComponent.CacahType.ROUND, 1));
        Assert.Equal(2, site.GetCacahData(SiteConfigComponent.CacahType.ROUND, 2));
        site.OnRoundBtnClick(3);
        Assert.Equal(3, site.GetCacahData(SiteConfigComponent.CacahType.ROUND, 3));
        site.OnRoundBackBtnClick(3);
        // 3 → down: 2 and 1 are taken, 0 is never a later row's: −1.
        Assert.Equal(-1, site.GetCacahData(SiteConfigComponent.CacahType.ROUND, 3));
        // Row 0 is back at -1, so shot 0 is free here, and row 1 still skips it on the way down.
        site.OnRoundBackBtnClick(1);
        Assert.Equal(-1, site.GetCacahData(SiteConfigComponent.CacahType.ROUND, 1));
    }

    /// <summary>
    /// The values are not consecutive: -1 leads to 6 and 11 to 14, and 14 closes the cycle at -1. A
    /// value such as 2 also falls back to -1.
    /// </summary>
    [Theory]
    [InlineData(14, -1)]
    [InlineData(2, -1)]
    [InlineData(-1, 6)]
    [InlineData(11, 14)]
    public void The_event_cycle(int from, int to) => Assert.Equal(to, SiteConfigComponent.NextEvent(from));

    [Fact]
    public void A_saved_document_is_the_file_the_game_reads_for_a_stage_that_ships_none()
    {
        var site = Panel(900);
        site.OnRoundBtnClick(0);
        // The first click on a site gives 1, so five clicks give 5. The event goes from -1 to 6
        // and then to 9, which are the values expected in the file below.
        for (int i = 0; i < 5; i++) site.OnSiteBtnClick(0);
        for (int i = 0; i < 2; i++) site.OnEventBtnClick(0);
        // SaveData returns null on success and a description of the problem otherwise.
        Assert.Null(site.SaveData());
        Assert.True(File.Exists(Path.Combine(_data.Data, "BagEvent900.json")));
        var cfg = PocketEventFile.Load(900)!;
        Assert.Equal((0, 5, 9), (PocketEventFile.Cell(cfg, 0, "turn"), PocketEventFile.Cell(cfg, 0, "site"), PocketEventFile.Cell(cfg, 0, "item")));
        // Opened again, the panel shows what was saved.
        var again = Panel(900);
        Assert.Equal(9, again.GetCacahData(SiteConfigComponent.CacahType.EVENT, 0));
    }

    [Fact]
    public void A_data_file_that_cannot_be_read_is_reported_and_never_written_over()
    {
        var path = Path.Combine(_data.Data, "BagEvent901.json");
        Directory.CreateDirectory(_data.Data);
        // The text is well-formed JSON, but its turn is not a number, so the failure comes from
        // reading the value and not from parsing the document.
        File.WriteAllText(path, "{\"root\":{\"bagEvent\":[{\"turn\":\"x\"}]}}");
        var site = Panel(901);
        Assert.NotNull(site.fileProblem);
        // The panel still accepts a click, so there is an edit to save. SaveData must refuse it,
        // and the text on disk stays as it was.
        site.OnEventBtnClick(0);
        Assert.NotNull(site.SaveData());
        Assert.Equal("{\"root\":{\"bagEvent\":[{\"turn\":\"x\"}]}}", File.ReadAllText(path));
    }

    [Fact]
    public void A_short_document_gets_empty_rows_for_every_row_the_panel_edits()
    {
        Directory.CreateDirectory(_data.Data);
        File.WriteAllText(Path.Combine(_data.Data, "BagEvent902.json"), "{\"root\":{\"bagEvent\":[{\"turn\":\"0\",\"site\":\"1\",\"item\":\"11\"}]}}");
        var site = Panel(902);
        // The file holds one row, while this click edits the last row of the panel. It works only
        // if the missing rows were filled in on loading. The item 11 of row 0 must survive the
        // save.
        site.OnSiteBtnClick(SiteConfigComponent.DefaultRows - 1);
        Assert.Null(site.SaveData());
        var cfg = PocketEventFile.Load(902)!;
        Assert.Equal(1, PocketEventFile.Cell(cfg, SiteConfigComponent.DefaultRows - 1, "site"));
        Assert.Equal(11, PocketEventFile.Cell(cfg, 0, "item"));
    }

    public void Dispose()
    {
        // Released in reverse order of creation, so the panels go before the data directory they
        // work on.
        _scene.Dispose();
        _data.Dispose();
    }
}

/// <summary>
/// The editor on the real main screen, headless: entering a stage, the drags and sticks, the test that
/// leaves the layout alone, saving into the custom list (and refusing to write over one that cannot be
/// read), and Prove with a stand-in solver.
/// </summary>
public sealed class StageEditorSceneTests : IDisposable
{
    /// <summary>
    /// The sandbox owns the host. The field below is a shortcut to it and is not disposed
    /// separately.
    /// </summary>
    private readonly MainScreenSandbox _screen = new("EditorTest");
    private readonly HeadlessHost _host;
    private readonly FakeProver _prover = new();
    private readonly StageEditor _editor;

    /// <summary>
    /// Two frames of the main screen run before the editor is built on its UIMgr, and one more
    /// before a test uses the editor. The fake prover is passed in here, so Prove never starts a
    /// real search in these tests.
    /// </summary>
    public StageEditorSceneTests()
    {
        _host = _screen.Host;
        _host.Step(2);
        _editor = EditorScreens.Build(UIMgr.Instance!, _prover)!;
        _host.Step(1);
    }

    private GameCtl Game => GameCtl.Instance!;
    private string DataFile(string name) => Path.Combine(DataDirectory.Path, name);

    /// <summary>
    /// Reads the position from the scene object rather than from the layout, which lets a test show
    /// that the table follows an edit. Single throws if the ID is missing or occurs twice.
    /// </summary>
    private Vector3 BallOnTable(int id) => Game.AllBallCtlList.Single(b => b.Ball!.ID == id).Transform.Position;

    [Fact]
    public void A_ball_let_go_past_the_valid_area_is_removed_and_one_at_its_edge_stays()
    {
        _editor.EnterEditorMode(1);
        Assert.Equal(StageEditor.EditorMode.EDITORMODE, _editor.mode);
        Assert.True(Game.isEditor);
        var yellow = new EditorSelection(true, 1);
        _editor.Select(yellow);
        _editor.layout.Remember();
        Assert.True(_editor.layout.TryMove(yellow, new Vector3(14.4f, 0, 3)));
        _editor.EndMove();
        Assert.NotNull(_editor.editorBallManager.Find(1));
        _editor.layout.Remember();
        // TryMove accepts a position outside the valid area, so a ball can be dragged out. EndMove
        // then applies the area rule and removes the ball.
        Assert.True(_editor.layout.TryMove(yellow, new Vector3(14.5f, 0, 3)));
        _editor.EndMove();
        Assert.Null(_editor.editorBallManager.Find(1));
        Assert.DoesNotContain(Game.AllBallCtlList, b => b.Ball!.ID == 1);
        // Ctrl+Z's undo brings it back, on the table too.
        Assert.True(_editor.Undo());
        Assert.Equal(new Vector3(14.4f, 0, 3), BallOnTable(1));
    }

    [Fact]
    public void A_full_move_stick_deflection_moves_the_object_a_fiftieth_per_frame()
    {
        _editor.EnterEditorMode(1);
        _editor.Select(new EditorSelection(true, 1));
        var stick = _editor.jStick!;
        var before = _editor.layout.PositionOf(new EditorSelection(true, 1))!.Value;
        var centre = UiClicks.ScreenCentre(stick.GameObject);
        _host.PointerDown(centre.X, centre.Y);
        // The same target is sent five times because the object moves for every frame the stick is
        // held, not by the distance the pointer travels.
        for (int i = 0; i < 5; i++) _host.PointerMove(centre.X + 400, centre.Y);
        _host.PointerUp(centre.X + 400, centre.Y);
        var after = _editor.layout.PositionOf(new EditorSelection(true, 1))!.Value;
        float moved = after.X - before.X;
        Assert.Equal(0f, after.Z - before.Z, 3);
        // Five or six frames held at full deflection, 0.02 each.
        Assert.InRange(moved, 0.099f, 0.121f);
        // In hundredths the distance must be even, 10 or 12, since a frame adds 0.02. A result of
        // 0.11 would pass the range above but would mean that one frame was not at full
        // deflection.
        Assert.Equal(0f, MathF.Round(moved * 100f) % 2f);
        Assert.Equal(after, BallOnTable(1));
    }

    [Fact]
    public void The_mouse_drags_a_ball_and_a_drag_onto_another_ball_is_refused()
    {
        _editor.EnterEditorMode(1);
        var cam = Baize.Game.Core.ResMgr.Instance!.MainCamera!;
        // Projects a table position to screen pixels through the main camera, so the drags take
        // the same route as a user's mouse.
        Vector2 Screen(Vector3 p)
        {
            var s = cam.WorldToScreenPoint(p, _host.Input.ScreenSize);
            return new Vector2(s.X, s.Y);
        }
        // Stage 1: the cue ball at (0, 0, −3), the yellow ball at (0, 0, 3).
        void Drag(Vector2 a, Vector2 b, int steps) => _host.Drag(a.X, a.Y, b.X, b.Y, steps);
        Drag(Screen(new Vector3(0, 0, -3)), Screen(new Vector3(4, 0, -2)), 20);
        _host.Step(2);
        var cue = _editor.layout.PositionOf(new EditorSelection(true, 0))!.Value;
        // One decimal is enough here, because the target passes through screen coordinates and
        // back.
        Assert.Equal(4f, cue.X, 1);
        Assert.Equal(-2f, cue.Z, 1);
        Assert.Equal(cue, BallOnTable(0));
        // A single step offers no free position on the way where the yellow ball could come to
        // rest, so it must still be exactly at its start.
        Drag(Screen(new Vector3(0, 0, 3)), Screen(cue), 1);
        _host.Step(2);
        Assert.Equal(new Vector3(0, 0, 3), _editor.layout.PositionOf(new EditorSelection(true, 1)));
    }

    [Fact]
    public void The_desktop_keys_turn_nudge_delete_undo_and_save_the_selected_object()
    {
        _editor.EnterEditorMode(1);
        // A click on the sample adds the obstacle and selects it, so the wheel and the keys below
        // act on it.
        _editor.OnSampleObstacleClicked(4);
        var cube = _editor.selection!.Value;
        Assert.False(cube.IsBall);
        var o = _editor.editorObstacleManager.Find(cube.Id)!;
        float x = o.X;
        _host.Wheel(1f);
        Assert.Equal(StageEditor.WheelTurn, _editor.editorObstacleManager.Find(cube.Id)!.Rotate.Y);
        _host.PressKey(Key.Right);
        Assert.Equal(x + 0.01f, _editor.editorObstacleManager.Find(cube.Id)!.X, 3);
        _host.PressKey(Key.Delete);
        Assert.Null(_editor.editorObstacleManager.Find(cube.Id));
        Assert.Empty(Game.obstacleCtlList);
        // Control stays down for both Z and S, and is released only after the save.
        _host.KeyDown(Key.LeftControl);
        _host.PressKey(Key.Z);
        // Undo restores the state just before Delete, so the nudge of 0.01 is still there.
        Assert.Equal(x + 0.01f, _editor.editorObstacleManager.Find(cube.Id)!.X, 3);
        Assert.Single(Game.obstacleCtlList);
        _host.PressKey(Key.S);
        _host.KeyUp(Key.LeftControl);
        // A new loader reads the stage back, so the check covers the saved data and not the
        // editor's own state.
        var saved = new StageLoader(StageType.Normal, LoadMode.DEVELOPMENT).GetStage(1)!;
        Assert.Equal(StageEditor.WheelTurn, Assert.Single(saved.ObstacleList!).Rotate.Y);
    }

    [Fact]
    public void A_test_shot_never_reaches_the_edited_layout()
    {
        _editor.EnterEditorMode(1);
        // The values are copied into tuples, so the comparison at the end does not depend on ball
        // objects that the test shot could change.
        var before = _editor.editorBallManager.ToBalls().Select(b => (b.ID, b.Point.X, b.Point.Z)).ToList();
        _editor.TriggerMode();
        Assert.Equal(StageEditor.EditorMode.TESTMODE, _editor.mode);
        Assert.True(_host.StepUntil(() => Game.GameState == GameState.Operate, 60));
        int hp = UserDataMgr.PlayerData.HP;
        Game.StopAimTurn();
        // A miss: a life is spared, the balls move.
        Game.cueCtl!.SetPowDire(new Vector3(1, 0, 0), true);
        var slot = UIMgr.Instance!.GamePanel!.powerSlotCtl;
        slot.OnPointerDown();
        slot.slider.Value = 60;
        slot.OnPointerUp();
        // The state was already Operate before the shot, so the state alone would not show that
        // the shot is over. The count of one bout does, within a limit of 1200 frames.
        Assert.True(_host.StepUntil(() => Game.GameState == GameState.Operate && Game.BoutList.Count == 1, 60 * 20));
        Assert.Equal(hp, UserDataMgr.PlayerData.HP);
        Assert.NotEqual(0f, Game.MainBallCtl!.Transform.Position.X, 1);
        _editor.TriggerMode();
        Assert.Equal(StageEditor.EditorMode.EDITORMODE, _editor.mode);
        Assert.Equal(before, _editor.editorBallManager.ToBalls().Select(b => (b.ID, b.Point.X, b.Point.Z)).ToList());
        Assert.Equal(new Vector3(0, 0, -3), BallOnTable(0));
    }

    [Fact]
    public void A_test_left_through_the_game_screen_saves_the_stage_and_gives_the_game_back_its_lists_and_lives()
    {
        _editor.EnterEditorMode(1);
        _editor.Select(new EditorSelection(true, 1));
        _editor.Nudge(new Vector3(1f, 0, 0));
        _editor.TriggerMode();
        _host.Step(60);
        // Hiding the game panel ends the test and the editor together. The mode becomes NONE
        // rather than EDITORMODE, and the nudged stage is saved without a call to Save.
        UIMgr.Instance!.GamePanel!.Hide(false, 0f, null);
        _host.Step(2);
        Assert.Equal(StageEditor.EditorMode.NONE, _editor.mode);
        Assert.False(Game.isEditor);
        // The cast turns the method into a delegate, and two delegates are equal when they have
        // the same method and target.
        Assert.Equal((Func<StageType, List<Stage>?>)GameCtl.DefaultStageList, Game.StageListSource);
        Assert.Equal(1f, new StageLoader(StageType.Normal, LoadMode.DEVELOPMENT).GetStage(1)!.BallList!.Single(b => b.ID == 1).Point.X);
    }

    [Fact]
    public void Saving_writes_the_custom_list_the_game_loads_and_a_stage_without_its_cue_ball_is_refused()
    {
        _editor.EnterEditorMode(2);
        // The cue ball is looked up by number 0, because its ID in this stage is not assumed to be
        // 0.
        var cue = new EditorSelection(true, _editor.editorBallManager.ballsInfo.Single(b => b.number == 0).id);
        _editor.Select(cue);
        _editor.DeleteSelected();
        // Save returns the problem as text, or null on success. A refused save must not even
        // create the file.
        Assert.NotNull(_editor.Save());
        Assert.False(File.Exists(DataFile("Stages.json")));
        _editor.Undo();
        _editor.OnBtn_ChangeStartBag();
        Assert.Null(_editor.Save());
        var merged = new StageLoader(StageType.Normal, LoadMode.DEVELOPMENT);
        Assert.Equal(BagType.Top, merged.GetStage(2)!.StartBagReward);
        // The count is unchanged: the edited stage replaces its old entry and is not added as
        // another one, and the other stages are in the list as well.
        Assert.Equal(LocalData_Stage.Instance.NormalMaxStage, merged.GetStagesCountFromDataPath());
        // A stage file the tools read the same way.
        var fromFile = StageLoader.ReadStageFile(DataFile("Stages.json"), StageType.Normal, out var problem);
        Assert.Null(problem);
        Assert.Equal(LocalData_Stage.Instance.NormalMaxStage, fromFile!.Count);
    }

    [Fact]
    public void A_custom_stage_file_that_cannot_be_read_is_reported_and_kept_byte_for_byte()
    {
        var path = DataFile("Stages.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The JSON breaks off in the middle of the ball list, so it cannot be parsed.
        File.WriteAllText(path, "[{\"StageID\": 1, \"BallList\": [");
        var bytes = File.ReadAllBytes(path);
        _editor.EnterEditorMode(1);
        Assert.NotNull(_editor.Save());
        Assert.Contains("can't be read", _editor.lastMessage);
        // Creating a stage also has to write to this file, so it fails too and returns -1 instead
        // of a new ID.
        Assert.Equal(-1, _editor.CreateNewStage());
        Assert.Equal(bytes, File.ReadAllBytes(path));
        // The pattern would also match a backup or temporary file named after the original, so
        // this shows that none was left behind.
        Assert.Equal(new[] { path }, Directory.GetFiles(DataDirectory.Path, "Stages.json*"));
    }

    [Fact]
    public void A_new_stage_is_saved_at_once_with_a_cue_ball_and_an_object_ball_and_listed_before_new()
    {
        // The new stage takes the ID after the last normal stage, which is how the test can find
        // it in the list and in the saved data.
        int next = LocalData_Stage.Instance.NormalMaxStage + 1;
        _editor.OpenStageListWindow();
        var list = _editor.stageListComponent!;
        // The "new" item sits past the list's visible rows: pressed as its button would be.
        var item = list.Item(StageListComponent.NewItemID)!;
        item.onClick!(item.stageID);
        Assert.NotNull(list.Item(next));
        // The entry for a new stage must stay last, so the created stage is inserted before it.
        Assert.Equal(StageListComponent.NewItemID, list.items[^1].stageID);
        // Escape closes the list, not the map under it.
        _host.PressKey(Key.Escape);
        Assert.False(list.IsOpen);
        Assert.False(UIMgr.Instance!.IsModalOpen);
        // The game plays it: a stage needs an object ball as well as its cue ball.
        var stage = new StageLoader(StageType.Normal, LoadMode.DEVELOPMENT).GetStage(next)!;
        Assert.Equal(new[] { 0, 1 }, stage.BallList!.Select(b => b.Number).OrderBy(n => n));
        Assert.InRange(stage.BallList!.Single(b => b.Number == 0).Rotate.X, 20f, 50f);
        Assert.Null(StageCheck.FindProblem(stage));
    }

    [Fact]
    public void Prove_runs_in_the_background_with_progress_and_cancel_and_keeps_the_solution_as_the_replay()
    {
        _editor.EnterEditorMode(1);
        _editor.Prove();
        Assert.NotNull(_editor.proveJob);
        // The search runs on another thread. Prove stores the progress callback before it sets
        // Started, so after this wait Report has a callback to call. Without the wait the report
        // could be lost.
        Assert.True(_prover.Started.Wait(TimeSpan.FromSeconds(10)));
        _prover.Report(10, 40);
        _host.Step(1);
        // 10 of 40 gives 0.25. The frame stepped before lets the editor show the progress bar.
        Assert.Equal(0.25f, _editor.proveJob!.Progress);
        Assert.True(_editor.img_proveBar!.GameObject.ActiveSelf);
        _editor.CancelProve();
        // Cancelling only makes a request. The job stays in place until the solver has stopped and
        // a later frame has cleared it, so the test steps until it is null.
        Assert.True(_host.StepUntil(() => _editor.proveJob == null, 600));
        Assert.Equal("Cancelled", _editor.lastProof!.Problem);
        Assert.Empty(StoredReplays.Read(UserDataMgr.Store!, 1));

        // Without a hold the fake returns its solution at once, and the finished job stores it as
        // a replay of stage 1.
        _prover.Reset(solve: true);
        _editor.Prove();
        Assert.True(_host.StepUntil(() => _editor.proveJob == null, 600));
        Assert.True(_editor.lastProof!.Solved);
        var kept = Assert.Single(StoredReplays.Read(UserDataMgr.Store!, 1));
        Assert.Equal(1, kept.StageID);
        Assert.Equal(2, _prover.LastStage!.BallList!.Count);

        // A layout changed while the search ran keeps nothing.
        _prover.Reset(solve: true, hold: true);
        _editor.Prove();
        Assert.True(_prover.Started.Wait(TimeSpan.FromSeconds(10)));
        _editor.Select(new EditorSelection(true, 1));
        _editor.Nudge(new Vector3(0.5f, 0, 0));
        _prover.Release();
        Assert.True(_host.StepUntil(() => _editor.proveJob == null, 600));
        // The one replay is still the one kept above. The late solution is not stored, and the
        // proof counts as not solved although the solver returned a video.
        Assert.Single(StoredReplays.Read(UserDataMgr.Store!, 1));
        Assert.False(_editor.lastProof!.Solved);
    }

    public void Dispose()
    {
        // The order matters. Release lets a held solver leave its loop, the wait gives the job up
        // to ten seconds to finish, and only then is the screen under it taken down. Without the
        // release, a test that failed during a hold would use up the whole wait.
        _prover.Release();
        _editor.proveJob?.Wait(TimeSpan.FromSeconds(10));
        _screen.Dispose();
    }

    /// <summary>A solver that waits to be told its progress, is cancelled, or gives a one-shot solution.</summary>
    private sealed class FakeProver : IStageProver
    {
        public ManualResetEventSlim Started = new();
        private ManualResetEventSlim _go = new();
        /// <summary>
        /// Hold starts as true, so a first run without Reset waits until it is released or
        /// cancelled.
        /// </summary>
        private bool _solve, _hold = true;
        private Action<int, int>? _progress;
        public Stage? LastStage;

        /// <summary>
        /// New events are needed for each run: a Started that is still set would let the test go on
        /// before the next search has begun. Call it only between runs, because a waiting loop
        /// reads the _go field anew on every pass and would then wait on the new event.
        /// </summary>
        public void Reset(bool solve, bool hold = false)
        {
            Started = new ManualResetEventSlim();
            _go = new ManualResetEventSlim();
            _solve = solve;
            _hold = hold;
        }

        public void Report(int done, int total)
        {
            // Called from the test's thread. Before the first Prove there is no callback, and the
            // call does nothing.
            _progress?.Invoke(done, total);
        }

        public void Release() => _go.Set();

        public ProveOutcome Prove(Stage stage, string? pocketEvents, Action<int, int> progress, CancellationToken token)
        {
            LastStage = stage;
            _progress = progress;
            // Set last, so whoever waits on Started finds both the stage and the callback in
            // place.
            Started.Set();
            if (_hold || !_solve)
            {
                while (!_go.IsSet)
                {
                    // Cancelling leaves the loop by an OperationCanceledException, so no outcome
                    // is returned, and the editor reports the run as cancelled.
                    token.ThrowIfCancellationRequested();
                    Thread.Sleep(5);
                }
            }
            // Reached after a release as well as without a hold, so a released run gives a
            // solution whatever _solve says. The single shot is fixed and does not depend on the
            // stage, from which only the ID is taken.
            var video = new VideoData { StageID = stage.StageID };
            video.BoutOperateList.Add(new BoutOperate { PowValue = 40, PowDire = new Point3(0, 0, 1), Point = new Point2(0, 0) });
            return new ProveOutcome { Video = video, SuccessShare = 0.5f };
        }
    }
}
