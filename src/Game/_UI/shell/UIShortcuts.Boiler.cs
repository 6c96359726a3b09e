namespace Zav.Game.UI;

// The cauldron window is a menu window of the bar's boiler button and of the skill bar's cauldron slot.
public sealed partial class UIShortcuts
{
    public void ToggleDodurBoiler() => ToggleMenuPanel(dodurBoilerPanel);
}
