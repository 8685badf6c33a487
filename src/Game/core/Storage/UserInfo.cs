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

    /// <summary>The first level; a stored level below it reads as it.</summary>
    public const int FirstLevel = 1;

    /// <summary>The level after <paramref name="level"/>, kept from 1 to the largest level a record can hold (which stays where it is).</summary>
    public static int Next(int level) => (int)Math.Clamp((long)level + 1, FirstLevel, int.MaxValue);

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "coin: {0}\r\nscore: {1}\r\nlevel: {2}", coin, score, level);
}
