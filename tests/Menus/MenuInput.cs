namespace GunSim.Tests.Menus;

/// <summary>Taps keys and pad buttons through the test host, one frame down and one frame up.</summary>
internal static class MenuInput
{
    public static void Key(this GameHost host, Key key)
    {
        host.Input.KeyDown(key);
        host.Step();
        host.Input.KeyUp(key);
        host.Step();
    }

    public static void Pad(this GameHost host, PadButton button)
    {
        host.Input.PadDown(button);
        host.Step();
        host.Input.PadUp(button);
        host.Step();
    }

    public static GameObject? Focused(this GameHost host) => host.Engine.UI.Events.CurrentSelectedGameObject;
}
