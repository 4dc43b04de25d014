namespace Dustline.Game;

/// <summary>The scene tags of the objective objects (the kit's own tags are <c>KitTags</c>).</summary>
public static class ObjectiveTags
{
    public const string Papers = "Papers";
    public const string Device = "Device";
    public const string Bomb = "Bomb";
    public const string Doctor = "Doctor";
    public const string Companion = "Companion";

    public static readonly string[] Objectives = [Papers, Device, Bomb, Doctor, Companion];
}
