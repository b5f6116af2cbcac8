/*
 * Checks a scene name or index against the build list and passes the resulting index to the
 * runtime as a load request. A scene's index is its position in BuildSettings, so the order of Add
 * calls decides it. An unknown scene is logged and no request is made, so the current scene
 * carries on.
 */
using Engine.SceneManagement;

namespace Engine.SceneManagement
{
    public enum LoadSceneMode { Single, Additive }

    /// <summary>Scenes in build order; a load takes effect at the start of the next frame.</summary>
    public static class SceneManager
    {
        public static int sceneCountInBuildSettings => EngineRuntime.Require().Build.Count;

        public static Scene GetActiveScene() => EngineRuntime.Require().World.activeScene;

        public static void LoadScene(string sceneName) => LoadScene(sceneName, LoadSceneMode.Single);

        public static void LoadScene(string sceneName, LoadSceneMode mode)
        {
            var rt = EngineRuntime.Require();
            int index = rt.Build.IndexOf(sceneName);
            if (index < 0)
            {
                Debug.LogError($"Scene '{sceneName}' couldn't be loaded because it has not been added to the build settings.");
                return;
            }
            if (mode == LoadSceneMode.Additive) Debug.LogWarning("Additive loading is not supported; loading in single mode.");
            rt.RequestSceneLoad(index);
        }

        public static void LoadScene(int buildIndex)
        {
            var rt = EngineRuntime.Require();
            // With three scenes in the build, 0 to 2 pass and 3 is refused.
            if (buildIndex < 0 || buildIndex >= rt.Build.Count)
            {
                Debug.LogError($"Cannot load scene: invalid scene index {buildIndex}. There are {rt.Build.Count} scenes in the build.");
                return;
            }
            rt.RequestSceneLoad(buildIndex);
        }

        public static event Action<Scene, LoadSceneMode> sceneLoaded
        {
            add => EngineRuntime.Require().SceneLoaded += value;
            // Handlers live on the runtime instance. Subscribing requires one, but unsubscribing
            // tolerates its absence, so cleanup code can run after the runtime has gone.
            remove { if (EngineRuntime.Current != null) EngineRuntime.Current.SceneLoaded -= value; }
        }
    }
}

namespace Engine
{
    /// <summary>The build's scene list: names and the builders that fill them.</summary>
    public sealed class BuildSettings
    {
        readonly List<(string name, Action builder)> _scenes = new();

        public int Count => _scenes.Count;
        public string NameOf(int index) => _scenes[index].name;
        internal Action BuilderOf(int index) => _scenes[index].builder;

        public BuildSettings Add(string name, Action builder)
        {
            // IndexOf returns the first match, so a second scene of the same name could never be
            // loaded by name.
            if (IndexOf(name) >= 0) throw new ArgumentException($"Scene '{name}' is already in the build.");
            _scenes.Add((name, builder));
            return this;
        }

        /// <summary>
        /// Matching is exact and case-sensitive: "Menu" does not find "menu". The result -1 means
        /// absent, which Add takes as a free name and LoadScene reports as an error.
        /// </summary>
        public int IndexOf(string name)
        {
            for (int i = 0; i < _scenes.Count; i++) if (_scenes[i].name == name) return i;
            return -1;
        }
    }
}
