namespace Kelvorn.Backend.Endpoints;

/// <summary>
/// The trainings' numbers, the same on the client: the level of a training record, the score it asks for,
/// and the check number a completion carries. The check only tells a completion of this training and
/// target from a stray key; what is granted rests on the stored level and on a start recorded here.
/// </summary>
public static class TrainingCheck
{
    public const int Power = 1, Energy = 3;

    public static int Level(int trainingIndex) => trainingIndex + 1;

    public static int Target(int level) => 10 + level * (2 + level / 12);

    public static long Number(int attribute, int target) => ((long)attribute * 7919 + (long)target * 104729 + 4099) % 1000003;

    public static string Key(int attribute, int target) => $"{attribute}_{Number(attribute, target)}";
}
