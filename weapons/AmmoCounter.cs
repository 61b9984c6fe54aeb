using GunSim.Menus;

namespace GunSim.Weapons;

/// <summary>Writes an ammunition count to a weapon's counter: a segment display, or a label in digit sprites.</summary>
public static class AmmoCounter
{
    /// <summary>Shows a count: plain decimal digits on the display when it is used, else digit sprites on the label.</summary>
    public static void Show(int count, bool usingSegmentedDisplay, SegmentDisplay? segmentDisplay, TextLabel? label)
    {
        if (usingSegmentedDisplay) segmentDisplay?.SetText(Digits(count));
        else if (label is not null) label.Text = NumberConverter.ConvertNumberToString(count);
    }

    /// <summary>The count as plain decimal text.</summary>
    public static string Digits(int count) => NumberTextCache.Decimal.Get(count);

    /// <summary>
    /// Flips infinite ammunition (after the controller's click): switching it off refills the magazine and shows
    /// the count, switching it on shows 99.
    /// </summary>
    public static void ToggleInfinite(ref bool infiniteAmmo, ref int currentammo, int clipSize, Toggle? infiniteAmmoBtn,
        bool usingSegmentedDisplay, SegmentDisplay? segmentDisplay, TextLabel? label)
    {
        if (infiniteAmmo)
        {
            currentammo = clipSize;
            WeaponToggles.Show(infiniteAmmoBtn, false);
            infiniteAmmo = false;
            Show(currentammo, usingSegmentedDisplay, segmentDisplay, label);
        }
        else
        {
            WeaponToggles.Show(infiniteAmmoBtn, true);
            infiniteAmmo = true;
            Show(99, usingSegmentedDisplay, segmentDisplay, label);
        }
    }
}
