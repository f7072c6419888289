namespace Game.Tests.Fuzz;

/// <summary>
/// The fuzz targets at a size for every test run: a couple of thousand inputs per parser, drawn
/// afresh each run (a failure names its seed). The long run of the same targets is the Fuzz
/// program under tests/Fuzz.
/// </summary>
[Collection("GameState")]
public sealed class ParserFuzzTests
{
    private const long Inputs = 2_000;

    public static TheoryData<string> Targets()
    {
        var data = new TheoryData<string>();
        foreach (var target in FuzzTargets.All)
        {
            data.Add(target.Name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_parser_of_outside_input_takes_any_input_without_throwing_or_spoiling_the_state(string target)
    {
        var taken = FuzzTargets.Named(target).Run(new FuzzRun(Inputs));

        // The inputs must reach both sides of the parser, or the property says little.
        Assert.InRange(taken, 1, Inputs - 1);
    }
}
