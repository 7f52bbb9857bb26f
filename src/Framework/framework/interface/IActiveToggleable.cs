namespace Quillfern.Framework.Interface;

/// <summary>Something a manager can switch on and off as a whole.</summary>
public interface IActiveToggleable
{
    void DoActivate();
    void DoDeactivate();
}
