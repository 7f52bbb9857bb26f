public partial class WeaponsManager
{
    /// <summary>Forgets the collection in memory and reads it again from the store (the debug reset, after wiping it).</summary>
    public void ReloadFromStore()
    {
        _unknownSaved.Clear();
        _saveData = new AllWeaponsSaveData();
        CustomInitialize();
    }
}
