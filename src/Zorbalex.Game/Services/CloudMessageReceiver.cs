using Zorbalex.Game.UI.Frame;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.Services;

/// <summary>
/// Takes push messages once analytics is ready and reports each one that carries a notification. Nothing is shown
/// for a received message; the notification popup is opened only by <see cref="DisplayTestNotification"/>.
/// </summary>
[Needs(typeof(Analytics))]
public sealed class CloudMessageReceiver : Component
{
    public static CloudMessageReceiver Instance => Scene.CurrentInstance<CloudMessageReceiver>();

    public const string TestTitle = "Test Title";
    public const string TestBody = "This is the test notification body";

    /// <summary>The push server's topic address; none connects nothing.</summary>
    public string? PushTopicUrl;
    /// <summary>The time the reconnection waits on.</summary>
    public TimeProvider Clock = TimeProvider.System;
    public TimeSpan FirstRetry = TimeSpan.FromSeconds(1);
    public TimeSpan MaxRetry = TimeSpan.FromSeconds(60);
    public UINotificationPopup? PopupTray;

    /// <summary>The handlers are registered: analytics was ready.</summary>
    public bool Initialized { get; private set; }
    /// <summary>The last registration token: the subscription's topic and id.</summary>
    public string? Token { get; private set; }
    public PushSubscription? Subscription { get; private set; }

    protected override void Awake() => Scene.SetInstance(this);

    protected override void Start()
    {
        if (string.IsNullOrEmpty(PushTopicUrl)) Log.Write("Push messages: no topic configured; no push server is contacted");
    }

    protected override void Update()
    {
        if (!Initialized)
        {
            // messages before analytics is ready are not seen
            if (!Analytics.Instance.IsReady) return;
            Initialized = true;
            if (string.IsNullOrEmpty(PushTopicUrl)) return;
            Subscription = new PushSubscription(PushTopicUrl, Clock) { FirstRetry = FirstRetry, MaxRetry = MaxRetry };
            Log.Write("Push messages: subscribing to " + Subscription.Address);
            Subscription.Start();
        }
        if (Subscription == null) return;
        while (Subscription.TryTake(out var note))
        {
            if (note.LogLine != null) Log.Write(note.LogLine);
            if (note.Message != null) OnLine(note.Message);
        }
    }

    private void OnLine(PushMessage m)
    {
        switch (m.Kind)
        {
            case PushLineKind.Open:
                Token = m.Token;
                Log.Write("Push messages: received a registration token");
                break;
            case PushLineKind.Message:
                OnMessage(m);
                break;
        }
    }

    private void OnMessage(PushMessage m)
    {
        Log.Write("Received a new message from: " + m.Topic);
        if (!m.HasNotification) return;
        if (!string.IsNullOrEmpty(m.Title)) Log.Write("Title: " + m.Title);
        if (!string.IsNullOrEmpty(m.Body)) Log.Write("Body: " + m.Body);
        var analytics = Analytics.Instance;
        analytics.SetUserProperty("received_notification", "true");
        // a stream has no notification to tap: nothing was opened from one
        analytics.LogNotification(m.Id, m.Event, opened: false);
    }

    /// <summary>Opens the popup with a fixed title and body, for scene tooling; nothing in the game calls it.</summary>
    public void DisplayTestNotification()
    {
        if (PopupTray == null)
        {
            Log.Write("Push messages: no notification popup in this scene");
            return;
        }
        PopupTray.UpdateText(TestTitle, TestBody);
        UIController.Instance.ShowPopup(PopupTray.GameObject);
    }

    /// <summary>Accepted and ignored: the one topic is the configured one.</summary>
    public void SubscribeToTopicList(IReadOnlyList<string> topicList)
    {
    }

    /// <summary>Accepted and ignored.</summary>
    public void UnsubscribeFromTopic(string topic)
    {
    }

    protected override void OnDestroy()
    {
        Subscription?.Dispose();
        Subscription = null;
        Scene.ClearInstance(this);
    }
}
