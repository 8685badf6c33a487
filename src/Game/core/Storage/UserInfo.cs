using System.Globalization;

namespace Storage.Model;

/// <summary>The player record. A record made directly holds 0 everywhere; a new player's record starts at level 1.</summary>
[Serializable]
public class UserInfo
{
    public int coin;
    public int score;
    /// <summary>The current level, 1-based.</summary>
    public int level;

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "coin: {0}\r\nscore: {1}\r\nlevel: {2}", coin, score, level);
}
