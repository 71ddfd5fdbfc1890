namespace Throttlevale.Engine.Tests;

public sealed class CurveTests
{
    private static AnimationCurve Make(string name) => name switch
    {
        // Keys given out of order on purpose.
        "flat tangents" => new AnimationCurve(new Keyframe(2, 4, 0, 0), new Keyframe(0, 0, 0, 0), new Keyframe(3, 1, -3, -3)),
        "sloped start" => new AnimationCurve(new Keyframe(0, 0, 0, 2), new Keyframe(2, 4, 0, 0)),
        "linear" => AnimationCurve.Linear(0, 10, 4, 2),
        "single key" => new AnimationCurve(new Keyframe(1, 7, 5, 5)),
        _ => new AnimationCurve(),
    };

    [Theory]
    [InlineData("flat tangents", 0, 0)]          // at keys
    [InlineData("flat tangents", 2, 4)]
    [InlineData("flat tangents", 3, 1)]
    [InlineData("flat tangents", 1, 2)]          // Hermite midpoint with flat ends
    [InlineData("flat tangents", 0.5f, 0.625f)]  // a quarter of the way: smoothstep
    [InlineData("flat tangents", 2.5f, 2.875f)]  // midpoint with an in slope of -3
    [InlineData("flat tangents", -5, 0)]         // held outside the keys
    [InlineData("flat tangents", 10, 1)]
    [InlineData("sloped start", 1, 2.5f)]
    [InlineData("linear", 1, 8)]
    [InlineData("linear", 2, 6)]
    [InlineData("linear", 3.5f, 3)]
    [InlineData("linear", -1, 10)]
    [InlineData("linear", 5, 2)]
    [InlineData("single key", -3, 7)]
    [InlineData("single key", 9, 7)]
    [InlineData("no keys", 1, 0)]
    public void Evaluate_on_known_keys(string curve, float time, float expected) =>
        Assert.Equal(expected, Make(curve).Evaluate(time), 4);
}
