namespace Dustline.Packages.FpsKit;

/// <summary>The physics layers the kit's objects live on.</summary>
public static class KitLayers
{
    /// <summary>World objects.</summary>
    public const int World = 0;
    /// <summary>The player's body (its capsule).</summary>
    public const int Player = 11;
    /// <summary>Computer-controlled characters: their parts are their hit colliders. Auto-fire aims at it.</summary>
    public const int Npc = 13;
    /// <summary>The player's second collider (head and lean).</summary>
    public const int PlayerSecond = 20;

    public static int Mask(int layer) => 1 << layer;

    /// <summary>What the player's shots can hit: everything but the player's own layers.</summary>
    public const int PlayerShotMask = ~((1 << Player) | (1 << PlayerSecond));

    /// <summary>What an NPC's sight and shots can hit: the world, the player and other NPCs.</summary>
    public const int NpcShotMask = (1 << World) | (1 << Player) | (1 << PlayerSecond) | (1 << Npc);
}

/// <summary>The scene tags the kit reads and writes.</summary>
public static class KitTags
{
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    public const string DeadEnemy = "DeadEnemy";
    public const string Head = "Head";
    public const string Usable = "Usable";
}
