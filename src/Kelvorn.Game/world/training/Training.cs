namespace Kelvorn.Game.World.Training;

/// <summary>The kind of a training mini-game: the power tap game and the energy drag game.</summary>
public enum Training
{
    None = 0,
    Power = 1,
    OtherOne = 2,
    Energy = 3,
}

/// <summary>The trainings' numbers, the same on the backend: level, target score and the completion key.</summary>
public static class TrainingRules
{
    public const int MaxTrainings = 50;

    /// <summary>The level of a training record's index (1 without a record).</summary>
    public static int Level(int? trainingIndex) => (trainingIndex ?? 0) + 1;

    public static int Target(int level) => 10 + level * (2 + level / 12);

    /// <summary>The check number of a completion of that attribute and target.</summary>
    public static long CheckNumber(int attribute, int target) => ((long)attribute * 7919 + (long)target * 104729 + 4099) % 1000003;
}
