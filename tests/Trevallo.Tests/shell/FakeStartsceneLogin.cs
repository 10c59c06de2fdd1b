namespace Trevallo.Tests.Shell;

/// <summary>A login the test completes by hand, as the cloud login does when it finishes or gives up.</summary>
internal sealed class FakeStartsceneLogin : IStartsceneLogin
{
    public GameEvent LoginComplete { get; } = new();

    public bool IsLoggedIn { get; private set; }

    public int LoginCalls { get; private set; }

    public void Login() => LoginCalls++;

    public void Complete()
    {
        LoginComplete.Invoke();
        IsLoggedIn = true;
    }
}
