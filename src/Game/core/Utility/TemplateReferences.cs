using Engine;

namespace Utility
{
    /// <summary>The scene's shared templates: the effect where a wave enemy spawns, and the coin it drops.</summary>
    public sealed class TemplateReferences : Behaviour
    {
        [Serialized] private SceneObject? _enemySpawnFX;
        [Serialized] private SceneObject? _coin;

        public static TemplateReferences? Instance { get; private set; }

        public SceneObject? EnemySpawnFX => _enemySpawnFX;

        public SceneObject? Coin => _coin;

        protected override void OnCreated()
        {
            if (Instance is not null && !Instance.IsDestroyed && Instance != this)
            {
                EngineObject.Destroy(SceneObject);
                return;
            }

            Instance = this;
        }

        protected override void OnDestroyed()
        {
            if (Instance == this)
            {
                Instance = null;
            }
        }
    }

    /// <summary>Copies collider layouts between hierarchies while authoring.</summary>
    public sealed class CopyCollidersHireachy : Behaviour
    {
        [Serialized] private Transform? _source;
        [Serialized] private Transform? _target;

        /// <summary>Appends <paramref name="root"/> and then every descendant, depth first in child order.</summary>
        public static void SaveHierarchyToList(Transform root, List<Transform> list)
        {
            list.Add(root);
            for (int i = 0; i < root.ChildCount; i++)
            {
                SaveHierarchyToList(root.GetChild(i), list);
            }
        }

        /// <summary>The authoring-time copy; it does nothing at run time.</summary>
        public void Copy()
        {
            _ = _source;
            _ = _target;
        }
    }
}

namespace Utility.DebugScripts
{
    /// <summary>Logs each time its object is enabled.</summary>
    public sealed class DebugEnabled : Behaviour
    {
        protected override void OnEnabled() => Log.Info("Object " + SceneObject.Name + " enabled", this);
    }

    /// <summary>Logs each time its object is disabled.</summary>
    public sealed class DebugDisabled : Behaviour
    {
        protected override void OnDisabled() => Log.Info("Disabled object " + SceneObject.Name, this);
    }

    /// <summary>Logs each direct child once, when created.</summary>
    public sealed class DebugOutputChildren : Behaviour
    {
        protected override void OnCreated()
        {
            for (int i = 0; i < Transform.ChildCount; i++)
            {
                Log.Info(Transform.GetChild(i).SceneObject.Name, this);
            }
        }
    }
}
