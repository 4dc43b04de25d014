using Dustline.Packages.FpsKit;

namespace Dustline.Scenes;

/// <summary>Reads and checks every content file the scenes build from, before the first scene: every fault found, one line each.</summary>
public static class ContentCheck
{
    public static IReadOnlyList<string> Run()
    {
        var faults = new List<string>();
        try { _ = MissionFile.Shipped; }
        catch (MissionFileException e) { faults.AddRange(e.Lines); }
        try { _ = WeaponCatalog.Shipped; }
        catch (WeaponDataException e) { faults.AddRange(e.Lines); }
        try { _ = LookFile.Shipped; }
        catch (LookFileException e) { faults.AddRange(e.Lines); }
        return faults;
    }
}
