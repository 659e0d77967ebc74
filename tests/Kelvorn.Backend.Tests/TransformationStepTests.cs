/*
 * Checks how CharacterOffer finds the first step of a transformation line and the step before a
 * given one. Offer builds one line from the indices in the order given, so both lookups must go by
 * value and not by list position: in 2, 0, 5 the first step is 0 and the one before 5 is 2.
 */
using Kelvorn.Backend.Seed;

namespace Kelvorn.Backend.Tests;

public sealed class TransformationStepTests
{
    private static SeedData.CharacterOffer Offer(params int[] indices) => new()
    {
        Transformations =
        {
            new SeedData.TransformationOffer
            {
                // The theory asks for this id; the unknown-line test asks for 9 and misses it.
                TransformationId = 2,
                Properties = indices.Select(i => new SeedData.TransformationStep { TransformationIndex = i }).ToList(),
            },
        },
    };

    [Theory]
    [InlineData(new[] { 0, 1 }, 0, 1, 0)]        // lines counted from 0
    [InlineData(new[] { 1, 2, 3 }, 1, 3, 2)]     // or from 1
    [InlineData(new[] { 2, 0, 5 }, 0, 5, 2)]     // listed out of order, with a gap
    [InlineData(new[] { 0, 1 }, 0, 0, null)]     // the first step needs nothing
    public void AStepNeedsTheStepJustBelowItInItsLine(int[] indices, int first, int index, int? previous)
    {
        var offer = Offer(indices);
        Assert.Equal(first, offer.FirstStep(2));
        Assert.Equal(previous, offer.PreviousStep(2, index));
    }

    [Fact]
    public void AnUnknownLineStartsAtZeroAndHasNoPreviousStep()
    {
        var offer = Offer(0, 1);
        Assert.Equal(0, offer.FirstStep(9));
        Assert.Null(offer.PreviousStep(9, 1));
    }
}
