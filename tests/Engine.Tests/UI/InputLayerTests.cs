/*
 * Drives a whole world through simulated mouse and keyboard input and checks what reaches the UI.
 * Each change to the simulated source is followed by RunFrames, and the effect is read only after
 * that. The stages share one world, button and field, so their order matters: the typed text is
 * what Backspace later shortens.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Engine.UI;

namespace Zav.Engine.Tests.UI;

public class InputLayerTests
{
    [Fact]
    public void The_world_input_layer_drives_clicks_typing_editing_keys_and_the_pointer_over_ui_query()
    {
        var world = new World(new WorldOptions { Name = "ui-input", Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        using var scope = world.Enter();
        // The UI may exist before the window gives the input layer its source.
        var ui = UiSystem.Of(world);
        var simulated = new SimulatedInput();
        InputState.Of(world).Source = simulated;
        ui.ScreenSize = new Vector2(800, 600);
        var canvas = new SceneObject("Canvas", new RectTransform()).AddComponent<Canvas>();
        var clicks = 0;
        UiBuilders.Button(canvas.RectTransform, "Ok", 100, 100, 100, 40, () => clicks++);
        var field = EventAndControlTests.MakeInput(canvas, 100, 300);

        // The mouse counts Y from the bottom while the button is placed from the top: 120 down
        // lies inside its 100 to 140 band, hence 600 - 120.
        simulated.MousePosition = new Vector2(150, 600 - 120);
        world.RunFrames(1);
        Assert.True(InputState.Of(world).IsPointerOverUi(simulated.MousePosition));
        Assert.False(InputState.Of(world).IsPointerOverUi(new Vector2(700, 20)));
        simulated.Press(KeyCode.Mouse0);
        world.RunFrames(1);
        simulated.Release(KeyCode.Mouse0);
        world.RunFrames(1);
        Assert.Equal(1, clicks);

        field.ActivateInputField();
        simulated.Type("Kaptan İğ");
        world.RunFrames(1);
        Assert.Equal("Kaptan İğ", field.Text);
        simulated.Press(KeyCode.Backspace);
        world.RunFrames(1);
        Assert.Equal("Kaptan İ", field.Text);
        // Held past the repeat delay, Backspace repeats.
        world.RunFrames(40);
        // Eight characters remain after the first deletion, so a length below 7 needs at least two
        // repeats within the 40 frames.
        Assert.True(field.Text.Length < "Kaptan İ".Length - 1);
        simulated.Release(KeyCode.Backspace);
        world.RunFrames(1);
        simulated.Press(KeyCode.Return);
        world.RunFrames(1);
        Assert.False(field.IsFocused);
        world.Quit();
    }
}
