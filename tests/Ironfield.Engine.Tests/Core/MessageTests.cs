/*
 * Tests SendMessage, which finds methods by name on the components of an object, private ones
 * included. Two small behaviours record what reaches them, so the tests can check who heard a
 * message and that an exception in one receiver is logged without stopping later messages.
 */
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Tests.Core;

public sealed class MessageTests : EngineTest
{
    sealed class Listener : Behaviour
    {
        public readonly List<string> heard = new();
        void OnPlatformMessage(string text) => heard.Add(text);
        void Reset() => heard.Add("reset");
        void Explode() => throw new InvalidOperationException("listener broke");
    }

    sealed class Bystander : Behaviour
    {
        public int resets;
        void Reset() => resets++;
    }

    [Fact]
    public void SendMessageReachesEveryComponentWithTheMethod()
    {
        var go = new GameObject("bridge");
        var listener = go.AddComponent<Listener>();
        var bystander = go.AddComponent<Bystander>();
        bystander.enabled = false;                                        // messages reach disabled components too

        go.SendMessage("OnPlatformMessage", "granted");
        // Sent through one component, the message still goes to the whole object: bystander's
        // single reset comes from this call.
        listener.SendMessage("Reset");
        // A message that no component handles must not throw.
        go.SendMessage("NobodyHasThis");

        Assert.Equal(new[] { "granted", "reset" }, listener.heard);
        Assert.Equal(1, bystander.resets);
    }

    [Fact]
    public void AFailingReceiverIsLoggedAndTheOthersStillHearIt()
    {
        var go = new GameObject("bridge");
        go.AddComponent<Listener>();
        var bystander = go.AddComponent<Bystander>();

        go.SendMessage("Explode");
        go.SendMessage("Reset");

        Assert.Contains(log.Errors, e => e.Contains("Listener.Explode") && e.Contains("listener broke"));
        Assert.Equal(1, bystander.resets);
    }
}
