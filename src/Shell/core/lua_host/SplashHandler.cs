using Engine;

/// <summary>Holds the splash screen for two seconds of real time, then loads the start scene.</summary>
public class SplashHandler : Behaviour
{
    private const double HoldSeconds = 2.0;
    private const string NextScene = "StartScene";

    protected override void Update()
    {
        if (Time.realtimeSinceStartup > HoldSeconds) SceneManager.LoadScene(NextScene);
    }
}
