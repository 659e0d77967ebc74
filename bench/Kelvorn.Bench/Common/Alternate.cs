namespace Kelvorn.Bench.Common;

/// <summary>
/// Runs a baseline and a subject in rounds that alternate their order (A B, B A, A B, …), so that the
/// load of a shared machine falls on both alike.
/// </summary>
public static class Alternate
{
    /// <summary>Calls <paramref name="baseline"/> and <paramref name="subject"/> once per round, with the round number.</summary>
    public static void Rounds(int rounds, Action<int> baseline, Action<int> subject)
    {
        for (int r = 0; r < rounds; r++)
        {
            if (r % 2 == 0)
            {
                baseline(r);
                subject(r);
            }
            else
            {
                subject(r);
                baseline(r);
            }
        }
    }

    /// <summary>The same for work that awaits.</summary>
    public static async Task RoundsAsync(int rounds, Func<int, Task> baseline, Func<int, Task> subject)
    {
        for (int r = 0; r < rounds; r++)
        {
            if (r % 2 == 0)
            {
                await baseline(r);
                await subject(r);
            }
            else
            {
                await subject(r);
                await baseline(r);
            }
        }
    }
}
