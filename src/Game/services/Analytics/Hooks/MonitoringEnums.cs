namespace Throttlevale.Game.Services;

/// <summary>Analytics screen types; the member name is the screen part of event names.</summary>
public enum MonitoringScreen
{
    none = 0,
    splash = 1,
    home = 2,
    garage = 3,
    gameplay = 4,
    gameover = 5,
    mission_failed = 6,
    mission_continue = 7,
    mission_win = 8,
    settings = 9,
    shop = 10,
    get_reward_home = 11,
    starter_pack = 12,
    mode = 13,
    endless_mode = 14,
    game_paused = 15,
    garage_promo = 16,
    endless_continue = 17,
    garage_upgrade = 18,
    career_map = 19,
    daily_gift = 20,
    career_failed = 21,
    career_win = 22,
    career_continue = 23,
    mission_finish = 24,
}

/// <summary>Analytics button names; each begins with "_" so that it joins a screen name directly.</summary>
public enum MonitoringButtons
{
    _close = 1,
    _continue = 2,
    _more_puzzles = 3,
    _restart = 4,
    _home = 5,
    _claim = 6,
    _claim_2x = 7,
    _back = 8,
    _start_new_game = 9,
    _ok = 10,
    _privacy_policy = 11,
    _previous_bike = 12,
    _next_bike = 13,
    _garage_upgrade = 14,
    _coins = 15,
    _services_login = 16,
    _play = 17,
    _settings = 18,
    _ads_claim = 19,
    _claim_2x_off = 20,
    _garage = 21,
    _nitro = 22,
}

/// <summary>Analytics toggle names, sent as the toggle turns on or off.</summary>
public enum MonitoringToggles
{
    _music_on = 1,
    _music_off = 2,
    _sound_off = 3,
    _sound_on = 4,
    _endless_select = 20,
    _mission_select = 21,
    _race_select = 22,
}
