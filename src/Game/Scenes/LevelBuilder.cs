using System.Numerics;
using Engine;
using Engine.Vehicles;

namespace Game.Scenes;

/// <summary>The five levels of the main scene and the managers of the level flow.</summary>
public static class LevelBuilder
{
    public static LevelManager Build(VehicleSwitcher switcher)
    {
        new GameObject("ActionHandler").AddComponent<ActionHandler>();
        new GameObject("WeatherController").AddComponent<WeatherController>();
        new GameObject("CameraEventController").AddComponent<CameraEventController>();
        var levelsRoot = new GameObject("Levels");
        var manager = new GameObject("LevelManager").AddComponent<LevelManager>();
        manager.vehicleChanger = switcher;
        var levels = new LevelData[5];
        for (int i = 0; i < levels.Length; i++)
        {
            var root = new GameObject($"Level_{i + 1}", levelsRoot.Transform);
            var action = new GameObject("StartLevelAction", root.Transform).AddComponent<StartLevelAction>();
            levels[i] = new LevelData
            {
                levelInfo = new LevelInfoSO { levelIndex = i + 1, missionObjectiveText = $"Level {i + 1}", possibleCarIndexes = [0, 1, 2, 3, 4, 5] },
                startLevelAction = action,
                wayPointContainer = new GameObject("WayPoints", root.Transform),
                particleContainer = new GameObject("Particles", root.Transform),
                vehicleStartPos = new Vector3(0, 1, 0),
            };
        }
        manager.allLevels = levels;
        return manager;
    }
}
