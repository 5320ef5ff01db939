using Audio.Events;
using Engine;
using Engine.Data;

namespace Audio.Music;

/// <summary>Which track plays in which scene, and how long a track change fades.</summary>
public sealed class MusicSettings : DataAsset
{
    /// <summary>Seconds of each fade when the track changes.</summary>
    [Serialized] public float TrackFadeoutTime = 1f;
    [Serialized] public List<MusicScene> MusicSceneList = new();
    private Dictionary<string, AudioEvent>? _sceneMusic;

    /// <summary>The track mapped to the scene <paramref name="sceneId"/> (the first entry of that name), or none.</summary>
    public AudioEvent? GetAudioForCurrentScene(string sceneId)
    {
        if (_sceneMusic is null)
        {
            _sceneMusic = new Dictionary<string, AudioEvent>(StringComparer.Ordinal);
            foreach (var entry in MusicSceneList)
            {
                if (entry.MusicTrack is not null)
                {
                    _sceneMusic.TryAdd(entry.SceneId, entry.MusicTrack);
                }
            }
        }

        return _sceneMusic.GetValueOrDefault(sceneId);
    }

    protected override void Validate(List<string> errors)
    {
        if (TrackFadeoutTime < 0f)
        {
            errors.Add("TrackFadeoutTime must not be negative");
        }

        for (int i = 0; i < MusicSceneList.Count; i++)
        {
            var entry = MusicSceneList[i];
            if (string.IsNullOrEmpty(entry.SceneId))
            {
                errors.Add($"MusicSceneList[{i}] names no scene");
            }

            if (entry.MusicTrack is null)
            {
                errors.Add($"MusicSceneList[{i}] ({entry.SceneId}) has no track");
            }
        }
    }
}
