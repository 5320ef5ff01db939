/*
 * Contract through which WorldLogic drives a level: Initialize runs during world loading, then
 * SetupPlayer and ReleasePlayer bracket its time as current.
 */
using System.Collections;
using Engine;

namespace Levels;

/// <summary>Stand-in until the world logic lands.</summary>
public abstract class LevelLogic : Behaviour
{
    public abstract bool HasAltRoute { get; }

    public abstract IEnumerator Initialize();

    public abstract void SetupPlayer(bool isReload);

    public abstract void ReleasePlayer();

    public abstract void ChooseAltRoute();
}
