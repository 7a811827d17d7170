namespace veltrane.tambola;

/// <summary>A popup with tabs, which a launcher opens on a chosen tab.</summary>
public interface ITabMenu
{
    void OnClickTab(int tab);
}
