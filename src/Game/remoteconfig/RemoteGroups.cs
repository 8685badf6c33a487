namespace Dockside;

// The grouped remote values. Plain records of public fields, all zero when made; an apply makes
// new ones each time. The Amplitude store keeps some of these types as JSON of their fields.

/// <summary>Start-of-level features (carried and logged; nothing in the game reads them).</summary>
public sealed class LevelStartFeature
{
    public long cannon;
    public long shuffle;
    public long hammer;
    public long tnt;
}

/// <summary>The levels from which interstitials, the banner and the app-open ad start.</summary>
public sealed class LevelStartAd
{
    public long interLvl;
    public long bannerLvl;
    public long focusLvl;
}

/// <summary>Life count-downs by player group (carried and logged; nothing reads them).</summary>
public sealed class LifeCountDownLevel
{
    public int newUserLvl;
    public int newUserCd;
    public int stickyUserLvl;
    public int stickyUserCd;
    public int superLoyaltyUserLvl;
    public int superLoyaltyUserCd;
}

/// <summary>The more-lives popup (carried and logged; nothing reads it).</summary>
public sealed class ConfigPopupMoreLife
{
    public int lifeRewardAds;
    public int lifeCoin;
    public int coinPrice;
}

/// <summary>Kept by the Amplitude store only; no apply fills it.</summary>
public sealed class MovePercent
{
    public int begin;
    public int master;
}
