namespace Quillfern.Framework.Misc;

public static class ScriptableObjectUtil
{
    /// <summary>Data assets are written by the content tools; at run time there is nothing to save.</summary>
    public static void Save(object asset)
    {
    }
}
