namespace Dustline.Game;

/// <summary>What a watched rewarded video pays; <see cref="adsManager.Option"/> holds the one asked for.</summary>
public enum RewardOption
{
    /// <summary>Nothing asked for: the video pays no one.</summary>
    None = 0,
    /// <summary>The mission skipped (<see cref="IGameplayAdTarget.skip"/>).</summary>
    Skip = 1,
    /// <summary>The result's coins once more (<see cref="IGameplayAdTarget.DoubleReward"/>).</summary>
    DoubleReward = 2,
    /// <summary>The menu's coin video (<see cref="IMenuAdTarget.EarnedCoins"/>).</summary>
    CoinVideo = 3,
    /// <summary>The offered weapon for this mission (<see cref="IGameplayAdTarget.TryNewGun"/>).</summary>
    TryNewGun = 4,
    /// <summary>Coins during play (<see cref="IGameplayAdTarget.GiveFreeCoins"/>).</summary>
    FreeCoins = 5,
    /// <summary>The team-deathmatch weapon offer's gun (<see cref="IWeaponOfferAdTarget.AwardWepon"/>).</summary>
    WeaponOffer = 6,
    /// <summary>The failed player revived (<see cref="IGameplayAdTarget.Revive"/>).</summary>
    Revive = 7,
}
