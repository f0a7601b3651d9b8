namespace RuvevEzarKicking.Audio;

/// <summary>Where each named sound lives among the built-in resources.</summary>
public static class SoundPaths
{
    /// <summary>The resource path of <paramref name="name"/>; empty for <see cref="SOUND_NAME.None"/> and unknown values.</summary>
    public static string Of(SOUND_NAME name) => name switch
    {
        SOUND_NAME.Shoot => "Sound/shoot",
        SOUND_NAME.GoalKeeper_Catch => "Sound/goalkeeper_catch",
        SOUND_NAME.Whistle => "Sound/whistle",
        SOUND_NAME.Crowd_Goal => "Sound/crowd_goal",
        SOUND_NAME.Crowd_Out => "Sound/crowd_out",
        SOUND_NAME.Button => "Sound/button",
        SOUND_NAME.Ball_Hit_Bar => "Sound/ball_hit_bar",
        SOUND_NAME.Ball_Hit_Net => "Sound/ball_hit_net",
        SOUND_NAME.Ball_Hit_Player_Wall => "Sound/ball_hit_player_wall",
        SOUND_NAME.Ball_Hit_Goal => "Sound/ball_hit_goal_signal",
        SOUND_NAME.Ball_Hit_Goal_Extra => "Sound/ball_hit_goal_extra_signal",
        SOUND_NAME.BG_Crowd => "Sound/BG_crowd",
        SOUND_NAME.BG_Menu => "Sound/BG_Football_Menu",
        SOUND_NAME.BG_Menu1 => "Sound/BG_Football_Fast",
        _ => "",
    };
}
