using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Audio;
using Zubo.Engine.Content;
using Zubo.Engine.Localization;
using Zubo.Engine.Tweens;
using Zubo.Engine.UI;
using Zubo.Game.Flow;
using Zubo.Game.Localization;
using Zubo.Game.UI;

namespace Zubo.Game.Tests.UI;

/// <summary>
/// The interface as the game has it: the UIManager template from the repository's content in a
/// "Game" scene of a host with tweens, the game's texts, and a recorder of interface sounds.
/// </summary>
public sealed class UITestBed : IDisposable
{
    private static readonly ContentLibrary Content = ContentLibrary.Open(
        ContentRoot.FindAbove(AppContext.BaseDirectory) ?? throw new InvalidOperationException("No content folder above the tests"));

    public const float FrameSeconds = 1f / 60f;

    public UITestBed(bool withManager = true)
    {
        Host = new GameHost();
        Content.Install(Host);
        TweenSystem.Of(Host);
        GameTexts.Load(Content.Root);
        Scene = Host.Scenes.CreateScene("Game");
        if (!withManager) return;
        var template = Content.GetTemplate("UIManager") ?? throw new InvalidOperationException("No UIManager template");
        Manager = GameObject.Instantiate(template).GetComponent<UIManager>()!;
        Manager.SoundPlayer = Sounds;
        Frame();
    }

    public GameHost Host { get; }
    public Scene Scene { get; }
    public UIManager Manager { get; } = null!;
    public SoundRecorder Sounds { get; } = new();

    public UIPopup Popup => UIManager.PopupScreen!;

    /// <summary>A game manager that says the game is in the hub (it never starts).</summary>
    public void EnterHub()
    {
        var go = new GameObject("GameManager");
        var gm = go.AddComponent<GameManager>();
        gm.Enabled = false;
        Scene.Add(go);
        gm.SetGameState(GameState.Hub);
    }

    public void Frame() => Host.Frame(FrameSeconds);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Steps a second and a half: longer than any show or hide.</summary>
    public void Settle() => Frames(90);

    public void Tap(Vector2 at)
    {
        Host.Input.Press(at);
        Frame();
        Host.Input.Release(at);
        Frame();
    }

    public void Tap(Component element) => Tap(ScreenCentre(element));

    public void Back()
    {
        Host.Input.PressBack();
        Frame();
    }

    public static Vector2 ScreenCentre(Component element)
    {
        var rt = element.GameObject.GetComponent<RectTransform>()!;
        var p = rt.Transform.TransformPoint(new Vector3(rt.Rect.Center, 0f));
        return new Vector2(p.X, p.Y);
    }

    public static T Find<T>(Component under, string path) where T : Component =>
        under.Transform.Find(path)?.GameObject.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} at {path}");

    public void Dispose()
    {
        Host.Dispose();
    }
}

/// <summary>Writes the clip name of every interface sound.</summary>
public sealed class SoundRecorder : IUISoundPlayer
{
    public List<string> Played { get; } = new();

    public void PlayUISound(AudioClip clip, float pitch) => Played.Add(clip.Name);
}
