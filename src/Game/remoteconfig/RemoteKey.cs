namespace Dockside;

/// <summary>
/// The remote-configuration keys. A value's name is the key of its flag in the experiment answer,
/// the flag key of its exposure event and what log lines print.
/// </summary>
public enum RemoteKey
{
    none = 0,
    inter_end = 1,
    turn_on_ads = 2,
    show_review = 3,
    inter_pause = 4,
    inter_home = 5,
    inter_cd = 6,
    rw_skipinter = 7,
    show_popup_start = 8,
    lvl_start_feature = 9,
    lvl_start_ad = 10,
    move_percent = 11,
    life_full = 12,
    life_cd_lvl = 13,
    pop_more_life = 14,
    lvl_back_home = 15,
    banner_pos = 16,
    level_pack = 17,
    multi_coin_win = 18,
    item_no_ads_pack_1 = 19,
    item_no_ads_pack_2 = 20,
}
