namespace Engine.Tests;

/// <summary>
/// A component may leave a step its type overrides: it is asked each time it is enabled, and a step it leaves is
/// not called until it is next enabled. The others keep their order.
/// </summary>
[Collection("Engine")]
public sealed class StepChoiceTests
{
    /// <summary>A recorder that leaves the steps in <see cref="Declined"/>; "throw" makes its answer fail.</summary>
    private sealed class Chooser : Recorder
    {
        public readonly HashSet<FrameStep> Declined = new();
        public bool Throws;

        protected internal override bool TakesStep(FrameStep step) =>
            Throws ? throw new InvalidOperationException("cannot say") : !Declined.Contains(step);
    }

    private static Chooser Add(string name, params FrameStep[] declined)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var c = go.AddComponent<Chooser>();
        c.Declined.UnionWith(declined);
        go.SetActive(true);
        return c;
    }

    private static string Steps() => string.Join(" ", Recorder.Events.Where(e => e.Contains("Update")));

    [Fact]
    public void A_declined_step_is_not_called_until_the_component_is_enabled_again()
    {
        using var w = new TestWorld();
        var a = Add("A", FrameStep.FixedUpdate, FrameStep.LateUpdate);
        Add("B");
        var c = Add("C", FrameStep.Update);
        w.Step(2);
        Assert.Equal("A.Update B.Update B.LateUpdate C.LateUpdate "
            + "B.FixedUpdate C.FixedUpdate A.Update B.Update B.LateUpdate C.LateUpdate", Steps());

        Recorder.Events.Clear();
        a.Declined.Clear();
        c.Declined.Clear();
        w.Step();                                    // the answers are kept while enabled
        Assert.Equal("B.FixedUpdate C.FixedUpdate A.Update B.Update B.LateUpdate C.LateUpdate", Steps());

        Recorder.Events.Clear();
        a.Enabled = false;
        a.Enabled = true;                            // asked again: joins at the end, as any enabling does
        w.Step();
        Assert.Equal("B.FixedUpdate C.FixedUpdate A.FixedUpdate B.Update A.Update B.LateUpdate C.LateUpdate A.LateUpdate", Steps());
    }

    [Fact]
    public void A_component_whose_answer_fails_takes_every_step_and_the_failure_is_logged()
    {
        using var w = new TestWorld();
        var go = new GameObject("T");
        go.SetActive(false);
        go.AddComponent<Chooser>().Throws = true;
        go.SetActive(true);
        w.Step(2);
        Assert.Equal("T.Update T.LateUpdate T.FixedUpdate T.Update T.LateUpdate", Steps());
        Assert.True(w.Log.Contains("cannot say"));
    }
}
