using System.Numerics;
using Data.Levels;
using Engine.Input;
using Engine.Platform;
using Engine.Ui;
using Hands;
using Levels;
using Profile;
using UI.Screens;

namespace Engine.Benchmarks;

/// <summary>What the benchmarks that play the main scene share: the boot as the App does it, frames, waits and PLAY.</summary>
internal static class PlayedGame
{
    public const float Dt = 1f / 60f;

    /// <summary>Boots the main scene headless on a fresh temporary data folder; returns the folder.</summary>
    public static string Boot(string prefix)
    {
        string folder = Directory.CreateTempSubdirectory(prefix).FullName;
        Log.ConsoleEnabled = false;
        EngineHost.Boot(new EngineOptions
        {
            DataPath = folder,
            Assemblies = [typeof(Game.GameAssembly).Assembly, typeof(Services.ServicesAssembly).Assembly],
            FirstScene = "Main",
            LogToFile = false,
        });
        Rand.InitState(12345);
        return folder;
    }

    /// <summary>Ends the runtime and removes the data folder.</summary>
    public static void Shut(string folder)
    {
        EngineRuntime.Reset();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open; the temp folder is cleaned by the system.
        }
    }

    public static void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            EngineRuntime.Current.Loop.RunFrame(Dt);
        }
    }

    /// <summary>Runs frames until <paramref name="found"/> gives a value, at most <paramref name="seconds"/> of game time.</summary>
    public static T Until<T>(Func<T?> found, string failure, float seconds = 60f) where T : class
    {
        for (int i = 0; i < (int)(seconds / Dt); i++)
        {
            if (found() is { } value)
            {
                return value;
            }

            Run(1);
        }

        throw new InvalidOperationException(failure);
    }

    /// <summary>Waits for the lobby and taps its PLAY button.</summary>
    public static void PressPlay(ScriptedInput input)
    {
        var cover = SceneObject.FindFirst<StartLoadingScreen>()!;
        var lobby = SceneObject.FindFirst<LobbyScreen>()!;
        Until(() => lobby.IsShown && !cover.IsCovering ? lobby : null, "the lobby did not show");
        Run(60);
        var play = lobby.Transform.Find("Root/Safe Area/Bottom/Play")!;
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)play).GetWorldCorners(corners);
        input.MouseDown(new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f));
        Run(1);
        input.MouseUp();
    }

    /// <summary>
    /// Sets the profile as a player's who reached <paramref name="level"/> (1-based) of location
    /// <paramref name="location"/> (0-based) by playing every level before it; a level of the first world that is
    /// passive for a new player is counted as though the player had come round again, so its enemies act.
    /// </summary>
    public static void ChooseLevel(LocationOrderConfig order, int location, int level)
    {
        int before = 0, all = 0;
        for (int i = 0; i < order.LocationsCount; i++)
        {
            before += i < location ? order.GetLocation(i).LevelsCount : 0;
            all += order.GetLocation(i).LevelsCount;
        }

        PlayerProfile.ActualLocationIndex = location;
        PlayerProfile.VisualLocationIndex = location;
        PlayerProfile.LocationLevelIndex = level - 1;
        int visual = before + level - 1;
        PlayerProfile.VisualLevelIndex = visual < PassiveLevels ? visual + all : visual;
    }

    /// <summary>The first levels a new player plays are passive (enemies stand); the game's settings give how many.</summary>
    private static int PassiveLevels => Settings.SettingsManager.Instance?.GameSettings?.PassiveLevelsCount ?? 0;
}

/// <summary>
/// Keeps an aimed hand firing at the nearest of a set of enemies: the finger held down on the hand's half of the
/// screen and moved each frame so that the aim lies on the line from the hand to the enemy's chest. The finger goes
/// straight into the input state, so a scripted input's own bookkeeping is no part of the measured frame.
/// </summary>
internal sealed class AimSteering(AimHandController hand, IReadOnlyList<ILevelEnemy> enemies, Func<Vector3> player)
{
    private readonly Aim _aim = hand.SceneObject.GetComponentInChildren<Aim>()!;
    private readonly InputState _state = Engine.Input.Input.State;
    private Vector2 _mouse = new(Screen.Width * 0.75f, Screen.Height * 0.4f);

    public AimHandController Hand => hand;

    /// <summary>Puts the finger down where the steering starts.</summary>
    public void Press(ScriptedInput input) => input.MouseDown(_mouse);

    public void Steer()
    {
        var at = player();
        ILevelEnemy? nearest = null;
        float best = float.MaxValue;
        for (int i = 0; i < enemies.Count; i++)
        {
            float d = Vector3.DistanceSquared(enemies[i].MiddleSpinePosition, at);
            if (enemies[i].IsAlive && d < best)
            {
                best = d;
                nearest = enemies[i];
            }
        }

        if (nearest is null)
        {
            return;
        }

        // Where the line from the hand to the chest crosses the aim's plane, in the aim's own space.
        var from = _aim.Transform.InverseTransformPoint(hand.Hand!.Transform.Position);
        var to = _aim.Transform.InverseTransformPoint(nearest.MiddleSpinePosition);
        var wanted = from + (to - from) * (-from.Z / (to.Z - from.Z));
        var now = _aim.Transform.InverseTransformPoint(_aim.TargetPosition);
        var error = new Vector2(wanted.X - now.X, wanted.Y - now.Y);
        _mouse += error / new Vector2(9f, 6f) * (Screen.Width * 0.5f) * 0.6f;
        _mouse = Vector2.Clamp(_mouse, new Vector2(Screen.Width * 0.5f, 0f), new Vector2(Screen.Width - 1f, Screen.Height - 1f));
        _state.FeedMouse(_mouse, leftDown: true);
    }
}
