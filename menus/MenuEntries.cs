namespace GunSim.Menus;

/// <summary>Helpers the menu screens share for their weapon entries.</summary>
public static class MenuEntries
{
    /// <summary>Preference: the scene name of the weapon last chosen from a menu (where the focus starts).</summary>
    public const string LastWeaponKey = "LastWeapon";

    /// <summary>Name of the child object that carries an entry's "coming soon" badge.</summary>
    public const string SoonBadge = "Soon";

    /// <summary>
    /// Shows an entry whose scene is not in the game yet as coming soon: the button stops taking presses (drawn
    /// dimmed) and its badge shows. Returns whether the entry can be used.
    /// </summary>
    public static bool MarkAvailable(Button button, bool available)
    {
        button.interactable = available;
        if (button.Transform.Find(SoonBadge) is { } badge && badge.GameObject.ActiveSelf == available) badge.GameObject.SetActive(!available);
        return available;
    }

    /// <summary>The method and fixed argument of a button's first scene binding ("" when it has none).</summary>
    public static (string method, string argument) Binding(Button button)
    {
        for (int i = 0; i < button.onClick.Count; i++)
            if (button.onClick[i] is { } call && call.method.Length > 0) return (call.method, call.argument);
        return ("", "");
    }

    /// <summary>Every button under a container, in scene order (into a reused list).</summary>
    public static List<Button> Buttons(Transform? container, List<Button> into)
    {
        into.Clear();
        container?.GameObject.GetComponentsInChildren(into);
        return into;
    }

    /// <summary>Keyboard and pad focus starts on this button (it shows once a key is pressed).</summary>
    public static void FocusFirst(GameObject? target)
    {
        if (target is not null && EventSystem.Current is { } events) events.SetSelectedGameObject(target);
    }

    /// <summary>Brings a list that a snap left past its ends back inside at once, where it would spring to.</summary>
    public static void SettleInside(ScrollRect? view)
    {
        if (view is null || view.content is null || view.movementType == ScrollMovement.Unrestricted) return;
        float v = view.VerticalNormalizedPosition;
        if (v > 1f) view.VerticalNormalizedPosition = 1f;
        else if (v < 0f) view.VerticalNormalizedPosition = 0f;
    }
}
