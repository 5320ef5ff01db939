using Audio.Events;
using Engine;
using Engine.Data;
using Utility;

namespace Audio.Music;

/// <summary>The track of one scene, by the scene's name.</summary>
[DataRecord]
public sealed class MusicScene
{
    public string SceneId = string.Empty;
    public AudioEvent? MusicTrack;
}
