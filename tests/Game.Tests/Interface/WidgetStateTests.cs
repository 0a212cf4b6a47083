/*
 * Tests small interface components in a running world: the state a button passes to its shader,
 * clicks without a sound manager, the touch flag and the player info texts. Most tests place a
 * widget at the centre of a canvas, set the mouse through World.Input and step a frame before
 * reading the result. The player info test instead swaps the unbooted world for one booted on a
 * save file in the temporary folder.
 */
using System.Numerics;
using Engine.Objects;
using Engine.UI;
using Game.Content;
using Game.Core;
using static Game.Tests.Core.OldSaveFixtures;

namespace Game.Tests.Interface;

public sealed class WidgetStateTests : IDisposable
{
    private readonly TempFolder data = new();
    /// <summary>
    /// Not readonly, because the player info test replaces it; Dispose then releases whichever
    /// world is current.
    /// </summary>
    private GameUi ui = new(boot: false);

    public void Dispose()
    {
        // The world goes before the folder, since it may be running with that folder as its data
        // path.
        ui.Dispose();
        data.Dispose();
    }

    private aButton GameButton()
    {
        var button = UiFactory.Button(ui.Canvas(), "Buy", "Texto.Confirmar", UiTheme.Accent, UiTheme.OnAccent);
        UiFactory.RectOf(button).Place(new Vector2(0.5f, 0.5f), new Vector2(200, 60));
        // One step lets the new button be laid out and drawn once before a test reads or clicks
        // it.
        ui.Step();
        return button;
    }

    /// <summary>
    /// Reads the material the image really draws with, not the one assigned to it. The tests expect
    /// 0 for normal, 2 for pressed and 4 for disabled.
    /// </summary>
    private static float DrawnState(Component button) => button.GetComponent<Image>()!.MaterialForRendering!.GetFloat("_State");

    [Fact]
    public void AGameButtonTellsItsShaderNormalPressedAndDisabled()
    {
        var button = GameButton();
        var state = button.GetComponent<SelectabeColor>()!;
        Assert.Same(button, state.selectable);
        Assert.Equal(0f, DrawnState(button));

        // This point lies on the centred button. Input is only noticed in a step, so each change
        // below is followed by one.
        ui.World.Input.MousePosition = new Vector2(640, 360);
        ui.World.Input.SetMouseButton(0, true);
        ui.Step();
        Assert.Equal(2f, DrawnState(button));
        Assert.Same(state.ModifiedMaterial, button.GetComponent<Image>()!.MaterialForRendering);

        ui.World.Input.SetMouseButton(0, false);
        ui.Step();
        Assert.Equal(0f, DrawnState(button));

        button.Interactable = false;
        ui.Step();
        Assert.Equal(4f, DrawnState(button));

        // A disabled button stays disabled while pressed.
        ui.World.Input.SetMouseButton(0, true);
        ui.Step();
        Assert.Equal(4f, DrawnState(button));
    }

    [Fact]
    public void AModifierWithoutAWidgetAlwaysSaysNormal()
    {
        var image = UiFactory.Panel(ui.Canvas(), "Plain", UiTheme.Panel);
        var state = image.GameObject.AddComponent<SelectabeColor>();
        ui.Step();

        Assert.Null(state.selectable);
        Assert.Equal(0f, image.MaterialForRendering!.GetFloat("_State"));
    }

    [Fact]
    public void AGameButtonStillActsWithoutASoundManager()
    {
        var button = GameButton();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The world was not booted, so no sound manager exists; this line makes sure the click
        // really runs without one.
        Assert.Null(UIAudioManager.Instance);

        ui.Click(button);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TheTouchFlagFollowsThePointerOnItsElement()
    {
        var panel = UiFactory.Panel(ui.Canvas(), "Map", UiTheme.Panel);
        UiFactory.RectOf(panel).Place(new Vector2(0.5f, 0.5f), new Vector2(400, 300));
        var touch = panel.GameObject.AddComponent<TouchElementUI>();
        ui.Step();

        ui.World.Input.MousePosition = new Vector2(640, 360);
        ui.World.Input.SetMouseButton(0, true);
        ui.Step();
        Assert.True(touch.IsTouching);
        ui.World.Input.SetMouseButton(0, false);
        ui.Step();
        Assert.False(touch.IsTouching);

        // Well away from the centred panel, so the same press must not raise the flag.
        ui.World.Input.MousePosition = new Vector2(50, 50);
        ui.World.Input.SetMouseButton(0, true);
        ui.Step();
        Assert.False(touch.IsTouching);
    }

    [Fact]
    public void PlayerInfoShowsTheProgressAfterTheLoadAndAfterEachSaveOnly()
    {
        var progress = Progress("p", pMoney: 2500000, marvaxs: 12345).WithTrucks("113HFRONTAL");
        progress.user.pKmPoints = 1234567;
        // The save has to be on disk before the second world boots, because the progress is loaded
        // during start-up.
        WriteUserGc(data.Path, progress);
        ui.Dispose();
        ui = new GameUi(dataPath: data.Path);
        Text? name = null, money = null, marvax = null, km = null;
        PlayerInfo? info = null;
        GameUi.Tree("Info", root =>
        {
            var canvas = UiFactory.Canvas("Canvas", root.Transform, 0).Transform;
            name = UiFactory.Label(canvas, "Name", "", 20f);
            money = UiFactory.Label(canvas, "Money", "", 20f);
            marvax = UiFactory.Label(canvas, "Marvax", "", 20f);
            km = UiFactory.Label(canvas, "Km", "", 20f);
            info = root.AddComponent<PlayerInfo>();
            info.playerName = name;
            info.playerMoney = money;
            info.playerMarvax = marvax;
            info.playerKmPoint = km;
        });
        ui.Wait(0.5f);

        // Money and kilometre points are grouped with dots, so 2500000 reads "$ 2.500.000", while
        // the marvax count stays plain.
        Assert.Equal(("Rita", "$ 2.500.000", "12345", "1.234.567"), (name!.Content, money!.Content, marvax!.Content, km!.Content));

        // Changing the data alone leaves the label as it was, even after a frame. The save below
        // updates it at once, with no step in between.
        GameDataManager.CurrentGameData.user.pMoney = 7;
        ui.Step();
        Assert.Equal("$ 2.500.000", money.Content);
        GameDataManager.SaveGame(true);
        Assert.Equal("$ 7", money.Content);

        // Once disabled, the component no longer follows saves, so the label keeps the 7 although
        // the data now holds 9.
        info!.Enabled = false;
        GameDataManager.CurrentGameData.user.pMoney = 9;
        GameDataManager.SaveGame(true);
        Assert.Equal("$ 7", money.Content);
    }
}
