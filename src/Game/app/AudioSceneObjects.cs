namespace RuvevEzarKicking.App;

/// <summary>The sound components <see cref="AudioSceneBuilder"/> put into the scene.</summary>
public sealed record AudioSceneObjects(
    SoundController Sounds,
    Kestova.SoundController Director,
    SoundUI MuteToggle);
