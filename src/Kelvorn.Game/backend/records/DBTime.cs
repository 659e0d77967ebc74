using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A countdown sent by the backend, ticked once a second by the screens that show it.</summary>
public sealed class DBTime
{
    [JsonProperty("days")] public int days;
    [JsonProperty("hours")] public int hours;
    [JsonProperty("minutes")] public int minutes;
    [JsonProperty("seconds")] public int seconds;

    public DBTime() { }

    public DBTime(DBTime other)
    {
        days = other.days;
        hours = other.hours;
        minutes = other.minutes;
        seconds = other.seconds;
    }

    [JsonIgnore] public bool Reseted => days == 0 && hours == 0 && minutes == 0 && seconds == 0;

    /// <summary>Days are not looked at.</summary>
    [JsonIgnore] public bool Initialized => hours >= 0 && minutes >= 0 && seconds >= 0;

    /// <summary>At least an hour, or a day; minutes alone do not count.</summary>
    [JsonIgnore] public bool HasTime => (hours >= 1 && minutes >= 0 && seconds >= 0) || days >= 1;

    /// <summary>One tick; borrows from the next unit; stays at zero; a negative field stops it.</summary>
    public void DecreaseSecond() => Take(1);

    /// <summary>
    /// The tick of the wheel and mission countdowns: a borrowed unit restarts at 60, not 59, and days are never
    /// counted down. False when nothing was left to count (hours, minutes and seconds all 0).
    /// </summary>
    public bool DecreaseSecondFrom60()
    {
        if (seconds > 0) seconds--;
        else if (minutes > 0) { minutes--; seconds = 60; }
        else if (hours > 0) { hours--; minutes = 60; seconds = 60; }
        else return false;
        return true;
    }

    /// <summary>Takes the whole seconds of an elapsed time off, as that many ticks would, stopping at zero.</summary>
    public void Configure(float elapsedSeconds)
    {
        if (!(elapsedSeconds >= 1)) return;
        long whole = elapsedSeconds >= long.MaxValue ? long.MaxValue : (long)Math.Floor(elapsedSeconds);
        Take(whole);
    }

    private void Take(long count)
    {
        while (count > 0)
        {
            if (seconds > 0)
            {
                int k = (int)Math.Min(seconds, count);
                seconds -= k;
                count -= k;
                continue;
            }
            if (seconds < 0) return;
            if (minutes > 0) { minutes--; seconds = 59; }
            else if (minutes < 0) return;
            else if (hours > 0) { hours--; minutes = 59; seconds = 59; }
            else if (hours < 0) return;
            else if (days > 0) { days--; hours = 23; minutes = 59; seconds = 59; }
            else return;
            count--;
        }
    }
}
