namespace Game;

public enum TimeOfDay { Morning, Afternoon, Night }

public enum WeatherType { Normal, HeavyWind, Rain }

/// <summary>Applies a level's time of day, weather and fog.</summary>
public sealed class WeatherController : Singleton<WeatherController>
{
    public TimeOfDay lastTime;
    public WeatherType lastWeather;
    public bool lastFog;

    public void ChangeTimeAndCondition(TimeOfDay timeType, WeatherType weatherType, bool useFog)
    {
        lastTime = timeType;
        lastWeather = weatherType;
        lastFog = useFog;
    }
}
