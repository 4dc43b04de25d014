namespace Dustline.Game;

// What the ad manager calls in other scripts. Each script implements its interface; the ad manager finds
// the live one in the loaded scenes when it needs it, so nothing has to be registered.

/// <summary>A manager that owns the ad-loading panel (the menu's and the gameplay scene's).</summary>
public interface IAdLoadingPanel
{
    /// <summary>Sets the alpha of the ad-loading panel's image to <paramref name="alpha"/> (0 or 1), keeping its colour.</summary>
    void AdLoadingPanel(int alpha);
}

/// <summary>Implemented by <c>MainMenu</c>.</summary>
public interface IMenuAdTarget : IAdLoadingPanel
{
    /// <summary><see cref="RewardOption.CoinVideo"/>: <see cref="adsManager.VideoCoins"/> coins added, the menu refreshed.</summary>
    void EarnedCoins();
}

/// <summary>Implemented by <c>GameManger</c>.</summary>
public interface IGameplayAdTarget : IAdLoadingPanel
{
    /// <summary>Banner at TopLeft and medium rectangle at BottomLeft, at most once per mission.</summary>
    void AdCompletePanel();

    /// <summary><see cref="RewardOption.Skip"/>: skips the mission.</summary>
    void skip();

    /// <summary><see cref="RewardOption.DoubleReward"/>: the mission's coins once more.</summary>
    void DoubleReward();

    /// <summary><see cref="RewardOption.TryNewGun"/>: the offered weapon for this mission.</summary>
    void TryNewGun();

    /// <summary><see cref="RewardOption.FreeCoins"/>: <see cref="adsManager.VideoCoins"/> coins added.</summary>
    void GiveFreeCoins();

    /// <summary><see cref="RewardOption.Revive"/>: the failed player revived to go on with the mission.</summary>
    void Revive();
}

/// <summary>Implemented by <c>WeaponManagerGP</c> (the team-deathmatch weapon offer).</summary>
public interface IWeaponOfferAdTarget
{
    /// <summary><see cref="RewardOption.WeaponOffer"/>: the chosen weapon given in play.</summary>
    void AwardWepon();
}
