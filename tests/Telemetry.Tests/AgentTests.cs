/*
 * Steps a TaskPool of WebRequestAgents by hand against a loopback collector and checks how often a
 * request is sent and how it ends. A test builds a Rig, queues tasks through Add and calls Tick;
 * the agents' callbacks append to Outcomes, which is compared alongside the uploads the server
 * counted. The pool moves only inside Tick, so the test decides when a send, a retry or a
 * hand-over can happen. EngineWebRequest and Debug are reached statically, and xUnit does not run
 * classes of one collection in parallel, so "Engine" keeps the tests that share them apart.
 */
using Engine;
using SaldriGames.Data;
using Telemetry.Tests.Support;

namespace Telemetry.Tests;

/// <summary>The task pool and its agents on their own, against a loopback service: order, retries, outcomes, failing callbacks.</summary>
[Collection("Engine")]
public class AgentTests
{
    private sealed class Rig : IDisposable
    {
        public readonly CollectorServer Server = new();
        public readonly TestWorld World;
        public readonly TaskPool<QuarnWebRequestTask> Pool = new();
        public readonly List<string> Outcomes = [];
        /// <summary>
        /// Runs after the outcome has been added, so a handler that throws still leaves its
        /// "success:" entry.
        /// </summary>
        public Action<ITaskAgent<QuarnWebRequestTask>>? OnSuccess;

        public Rig(int agents = 1)
        {
            World = new TestWorld(Server.BaseUrl);
            for (int i = 0; i < agents; i++)
                Pool.AddAgent(new WebRequestAgent(2, 1f,
                    a => { Outcomes.Add("success:" + a.Task!.UserData); OnSuccess?.Invoke(a); },
                    a => Outcomes.Add("fail:" + a.Task!.UserData)));
        }

        public string Url => Server.BaseUrl + "/v3/k/log";

        /// <summary>
        /// The name travels as the task's UserData, which the callbacks read back to tell whose
        /// outcome they record.
        /// </summary>
        public QuarnWebRequestTask Add(string name)
        {
            var task = new QuarnWebRequestTask(Url, "POST", [1, 2], new() { ["Content-Type"] = "application/json" }, name);
            Pool.AddTask(task);
            return task;
        }

        /// <summary>One frame: the pool steps, then the loopback exchange catches up and is published.</summary>
        public void Tick(double dt = 0.5)
        {
            World.Frame(dt);
            Pool.UpdatePool();
            // Waiting for the real exchange here keeps the number of ticks a test needs
            // independent of network speed. The pool has already stepped, so an agent acts on the
            // published result in the next tick.
            World.RunUntil(() => EngineWebRequest.InFlightCount == 0, "the exchange");
            World.Frame(0);
        }

        public void Dispose()
        {
            World.Dispose();
            Server.Dispose();
        }
    }

    /// <summary>
    /// Each row gives the answers, the expected sends and the one outcome. Code 205 fails on the
    /// first send, while 203, 300, status 500 and unusable bodies are sent four times before
    /// failing. In the last row two retryable answers precede a 200, so the third send succeeds.
    /// </summary>
    public static TheoryData<string[], int, string> Answers => new()
    {
        { ["{\"code\":200}"], 1, "success:t" },
        { ["{\"code\":201}"], 1, "success:t" },
        { ["{\"code\":205}"], 1, "fail:t" },
        { ["{\"code\":203}"], 4, "fail:t" },
        { ["{\"code\":300}"], 4, "fail:t" },
        { ["500"], 4, "fail:t" },
        { ["not json"], 4, "fail:t" },
        { ["{\"code\":\"200\"}"], 4, "fail:t" },
        { ["500", "{\"code\":203}", "{\"code\":200}"], 3, "success:t" },
    };

    /// <param name="script">answers in order (the last repeats); "500" answers with that status</param>
    [Theory]
    [MemberData(nameof(Answers))]
    public void AnswerDecidesBetweenSuccessFailureAndRetry(string[] script, int sends, string outcome)
    {
        using var rig = new Rig();
        int n = 0;
        rig.Server.LogAnswer = _ =>
        {
            // The count is one-based and capped at the script's length: with three answers, sends
            // 1, 2, 3 read indexes 0, 1, 2; with one answer, send 4 gives min(4, 1) - 1 = 0 and
            // repeats it.
            string answer = script[Math.Min(Interlocked.Increment(ref n), script.Length) - 1];
            return answer == "500" ? (500, "oops") : (200, answer);
        };
        var task = rig.Add("t");
        // The bound turns a task that never finishes into a failed assertion instead of a hang.
        for (int i = 0; i < 20 && !task.IsDone; i++) rig.Tick();
        Assert.Equal(sends, rig.Server.Uploads.Count);
        Assert.Equal(new[] { outcome }, rig.Outcomes);
        rig.Tick();
        Assert.Equal(1, rig.Pool.FreeAgentCount);
    }

    [Fact]
    public void RetryWaitsLongerThanTheInterval()
    {
        using var rig = new Rig();
        rig.Server.LogAnswer = _ => (500, "oops");
        rig.Add("t");
        rig.Tick(0);                 // first send fails
        for (int i = 0; i < 3; i++) rig.Tick(0.5);
        Assert.Single(rig.Server.Uploads); // waited 1.0 s, not more
        rig.Tick(0.5);
        rig.Tick(0.5);
        Assert.Equal(2, rig.Server.Uploads.Count);
    }

    [Fact]
    public void SixthRequestWaitsAndStartsBeforeLaterOnesWhenAnAgentFrees()
    {
        using var rig = new Rig(agents: 5);
        // Select is lazy; ToList makes all six Add calls happen now, in order, before the first
        // tick.
        var tasks = Enumerable.Range(1, 6).Select(i => rig.Add("r" + i)).ToList();
        rig.Tick();
        Assert.Equal(5, rig.Pool.UsingAgentCount);
        Assert.Equal(1, rig.Pool.WaitingTaskCount);
        rig.Add("r7");
        rig.Tick(); // the five finish; the sixth and the seventh start in order
        rig.Tick();
        rig.Tick();
        Assert.Equal(new[] { "success:r1", "success:r2", "success:r3", "success:r4", "success:r5", "success:r6", "success:r7" }, rig.Outcomes);
        Assert.Equal(5, rig.Pool.FreeAgentCount);
    }

    [Fact]
    public void RequestThatCannotBeMadeFailsItsAttemptsAndKeepsTheAgent()
    {
        using var rig = new Rig();
        // The empty header name is what keeps this request from being made. It never reaches the
        // server, so the only upload counted below belongs to "good", which waits for the single
        // agent.
        var broken = new QuarnWebRequestTask(rig.Url, "POST", [1], new() { [""] = "no name" }, "bad");
        rig.Pool.AddTask(broken);
        var next = rig.Add("good");
        for (int i = 0; i < 20 && !next.IsDone; i++) rig.Tick();
        Assert.Equal(new[] { "fail:bad", "success:good" }, rig.Outcomes);
        Assert.Single(rig.Server.Uploads);
        rig.Tick();
        Assert.Equal(1, rig.Pool.AgentCount);
        Assert.Equal(1, rig.Pool.FreeAgentCount);
    }

    [Fact]
    public void FailingCallbackIsLoggedAndTheAgentGoesOn()
    {
        using var rig = new Rig();
        rig.OnSuccess = _ => throw new InvalidOperationException("handler broke");
        using var log = Debug.Capture();
        var first = rig.Add("a");
        var second = rig.Add("b");
        for (int i = 0; i < 6; i++) rig.Tick();
        Assert.True(first.IsDone);
        Assert.True(second.IsDone);
        Assert.Equal(new[] { "success:a", "success:b" }, rig.Outcomes);
        // One upload per task shows that the exception from the handler is not taken for a failed
        // send.
        Assert.Equal(2, rig.Server.Uploads.Count); // no retries of a handled answer
        Assert.True(log.Contains("handler broke"));
        Assert.Equal(1, rig.Pool.FreeAgentCount);
    }
}
