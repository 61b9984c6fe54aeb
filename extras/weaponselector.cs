namespace GunSim.Extras;

#pragma warning disable CS8981 // the scene data names this component in lower case
/// <summary>The walking player's weapon: shown in the hands, put away while climbing.</summary>
public sealed class weaponselector : Component
#pragma warning restore CS8981
{
    public GameObject? selectedweapon;
    public bool hideweapons;

    protected override void OnUpdate()
    {
        if (selectedweapon is not null && selectedweapon.ActiveSelf == hideweapons) selectedweapon.SetActive(!hideweapons);
    }
}
