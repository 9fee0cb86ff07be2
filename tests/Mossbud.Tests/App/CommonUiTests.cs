/*
 * Covers the shared user interface: the references CommonUIManager collects from the CommonUI
 * canvas, the back key, modal panel counting, fading hints, the message and quit popups, the busy
 * panel and additive scene loading. Tests of finished screens go through LoadMain, while the
 * others build a tiny scene holding only the components they need. Input and fades take effect as
 * frames are stepped, so a test acts, steps and then checks. Handler lists, counters and panel
 * references are static and are read within the life of one harness.
 */
using System.Numerics;
using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Scenes;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.App;

public class CommonUiTests
{
    /// <summary>
    /// Loads the main scene directly, without the loader or its start-up wait. The step gives the
    /// scene a frame to set itself up before a test looks at it.
    /// </summary>
    static void LoadMain(GameHarness h)
    {
        GameScenes.RegisterAll();
        MainThreadDispatcher.Initialize();
        h.World.Scenes.LoadScene(GameScenes.Main);
        h.Step();
    }

    [Fact]
    public void The_main_scene_sets_every_common_ui_reference_in_order()
    {
        using var h = new GameHarness();
        LoadMain(h);
        // Compares the whole sequence, so a step that is missing, added or moved fails. A new
        // common panel needs its name here at the place where it is set.
        Assert.Equal(new[]
        {
            "BusyPanel", "iPhoneXDebug", "NoMoneyMessage", "LockedInLevelMessage", "DebugPanel", "DebugMenuScreen", "SettingsPopup",
            "RatePopup", "GatePanel", "FingerPanel", "AppQuitPopup", "GamesUI", "GamePausePanel", "GameQuitPopup", "GamePausePopup",
            "GameOverPopup", "GameSuccessPopup", "GameContinuePopup", "DailyRewardPanel", "ChestPanel", "SleepyPopup", "PhotoBoothPanel",
        }, CommonUIManager.InitSteps);
        Assert.NotNull(CommonUIManager.SettingsPopup);
        Assert.NotNull(CommonUIManager.Get<Mossbud.Minigames.GameContinuePopup>());
        Assert.NotNull(CommonUIManager.Get<Mossbud.Pet.SleepyPopup>());
        Assert.NotNull(CommonUIManager.Get<Mossbud.Creator.PhotoBoothPanel>());
        // These panels start hidden, yet their references must already be set so that other code
        // can show them.
        Assert.False(CommonUIManager.BusyPanel!.ActiveSelf);
        Assert.False(CommonUIManager.AppQuitPopup!.gameObject.ActiveSelf);
        Assert.NotNull(FingerPanel.Instance);
        Assert.NotNull(Mossbud.Profile.GatePanel.Instance);
    }

    [Fact]
    public void A_missing_child_is_an_error_naming_the_child_and_its_parent()
    {
        using var h = new GameHarness();
        h.Scene("broken", _ =>
        {
            var c = Canvas.Create("CommonUI", new Vector2(1080, 1920));
            // Only BusyPanel exists, so the first lookup succeeds and the second one,
            // iPhoneXDebug, is the one reported.
            UiKit.Rect(c.transform, "BusyPanel");
            c.gameObject.AddComponent<CommonUIManager>();
        });
        Assert.Contains(h.LogSink.Lines, l => l.message.Contains("Missing child 'iPhoneXDebug' in 'CommonUI'"));
    }

    [Fact]
    public void The_back_key_runs_only_the_newest_handler_and_none_while_a_hider_is_enabled()
    {
        using var h = new GameHarness();
        var runs = new List<string>();
        GameObject hiderObj = null!;
        h.Scene("back", _ =>
        {
            new GameObject("Back").AddComponent<AndroidBackListener>();
            hiderObj = new GameObject("Hint");
            hiderObj.AddComponent<Hider>();
            // Starts inactive, so that the first key press is not blocked.
            hiderObj.SetActive(false);
        });
        Action a = () => runs.Add("A"), b = () => runs.Add("B");
        AndroidBackListener.Add(a);
        AndroidBackListener.Add(b);
        h.Tap(KeyCode.Escape);
        h.Step(2);
        Assert.Equal(new[] { "B" }, runs);
        // The event counts key presses, not handler runs: it reaches 2 after the second press
        // although the hider kept every handler from running.
        Assert.Equal(1, AppManager.GetEventCount("AndroidBackButton"));

        hiderObj.SetActive(true);
        h.Tap(KeyCode.Escape);
        h.Step(2);
        Assert.Equal(new[] { "B" }, runs);
        Assert.Equal(2, AppManager.GetEventCount("AndroidBackButton"));

        hiderObj.SetActive(false);
        // With B gone, A is the newest handler left and gets the next press.
        AndroidBackListener.Remove(b);
        h.Tap(KeyCode.Escape);
        h.Step(2);
        Assert.Equal(new[] { "B", "A" }, runs);
    }

    [Fact]
    public void A_back_handler_presses_its_button_and_gives_the_key_back_when_disabled()
    {
        using var h = new GameHarness();
        int presses = 0;
        GameObject popup = null!;
        h.Scene("popup", _ =>
        {
            new GameObject("Back").AddComponent<AndroidBackListener>();
            var c = Canvas.Create("C", new Vector2(1080, 1920));
            popup = UiKit.Rect(c.transform, "Popup").gameObject;
            var button = UiKit.Button(popup.transform, "Close", "Close", Palette.Mint);
            button.onClick.AddListener(() => presses++);
            button.gameObject.AddComponent<AndroidBackHandler>();
        });
        h.Tap(KeyCode.Escape);
        h.Step(2);
        Assert.Equal(1, presses);
        // The handler sits on the button, a child of the popup. Hiding the popup disables it
        // through its parent, and it must then leave the list, or a hidden button would go on
        // taking the key.
        popup.SetActive(false);
        Assert.Empty(AndroidBackListener.Handlers);
    }

    [Fact]
    public void Modal_counts_follow_enabling_through_parents_and_destruction()
    {
        using var h = new GameHarness();
        GameObject parent = null!, other = null!;
        var opened = new List<string>();
        // Subscribed before the scene is built so that both openings are seen. Recording the count
        // inside the callback shows that it is raised before the event: 1 for Popup, then 2 for
        // Other.
        ModalPanel.OnEnableAction += n => opened.Add(n + ":" + ModalPanel.panelCount);
        h.Scene("modal", _ =>
        {
            parent = new GameObject("Parent");
            parent.AddChild("Popup").AddComponent<ModalPanel>();
            other = new GameObject("Other");
            other.AddComponent<ModalPanel>();
        });
        Assert.Equal(2, ModalPanel.panelCount);
        Assert.Equal(new[] { "Popup:1", "Other:2" }, opened);
        // Only the parent is switched off, but the panel below it is disabled too. The count drops
        // from 2 to 1, and Other keeps IsAnyActive true.
        parent.SetActive(false);
        Assert.True(ModalPanel.IsAnyActive);
        EngineObject.Destroy(other);
        // A destroyed object is counted out only after a frame has run.
        h.Step();
        Assert.False(ModalPanel.IsAnyActive);
    }

    [Fact]
    public void A_hider_fades_out_in_0_2_s_and_a_delayed_show_fades_out_before_it_fades_in()
    {
        using var h = new GameHarness(fps: 100);
        Hider hider = null!;
        h.Scene("hider", _ =>
        {
            var go = new GameObject("Hint");
            go.AddComponent<CanvasGroup>();
            hider = go.AddComponent<Hider>();
        });
        // With a duration of zero, Show reaches full alpha within the call, so no frame is stepped
        // before the check.
        hider.FadeInDuration = 0f;
        hider.Show();
        Assert.Equal(1f, hider.alpha);
        Assert.Equal(Hider.State.SHOW, hider.state);
        hider.FadeInDuration = 0.7f;
        // From full alpha the hint first fades out over 0.2 s, waits until 0.25 s and then fades
        // in over 0.7 s. Another 0.35 s is half of that, so alpha should be near 0.5.
        hider.Show(0.25f);
        h.StepSeconds(0.2f);
        Assert.Equal(0f, hider.alpha, 3);
        h.StepSeconds(0.05f + 0.35f);
        Assert.InRange(hider.alpha, 0.4f, 0.6f);
        hider.Hide();
        // One frame more than the 0.2 s fade at 100 frames a second. At its end the hider
        // deactivates its object, which also takes it out of IsAnyActive.
        h.StepSeconds(0.21f);
        Assert.False(hider.gameObject.ActiveSelf);
        Assert.False(Hider.IsAnyActive);
    }

    [Fact]
    public void The_message_popup_shows_text_and_picture_and_ignores_an_empty_call()
    {
        using var h = new GameHarness();
        LoadMain(h);
        InAppMessage.Show("");
        Assert.False(InAppMessage.panel!.ActiveSelf);
        InAppMessage.ShowRichText("two<br>lines");
        Assert.True(InAppMessage.panel.ActiveSelf);
        var text = InAppMessage.panel.GetComponentInChildren<Text>(true)!;
        Assert.Equal("two\nlines", text.text);
        Assert.False(GameUtils.DeepChild(InAppMessage.panel, "Image")!.ActiveSelf);
        // A picture alone is enough to show the popup. The null text must clear the label, or the
        // two lines from the last message would still be there.
        InAppMessage.Show(null, false, UiArt.Get("star"));
        Assert.Equal("", text.text);
        Assert.True(GameUtils.DeepChild(InAppMessage.panel, "Image")!.ActiveSelf);
        InAppMessage.panel.GetComponent<InAppMessage>()!.OnPress();
        Assert.False(InAppMessage.panel.ActiveSelf);
    }

    [Fact]
    public void The_back_key_on_the_pet_screen_opens_the_quit_popup_and_confirming_quits()
    {
        using var h = new GameHarness();
        LoadMain(h);
        h.Tap(KeyCode.Escape);
        h.Step(2);
        var popup = CommonUIManager.AppQuitPopup!;
        Assert.True(popup.gameObject.ActiveSelf);
        Assert.True(ModalPanel.IsAnyActive);
        popup.OnConfirm();
        Assert.True(h.World.QuitRequested);
        Assert.Equal(1, AppManager.GetEventCount("QuitFromPopup"));
    }

    [Fact]
    public void Busy_panel_counts_its_reasons()
    {
        using var h = new GameHarness();
        LoadMain(h);
        var app = AppManager.Instance!;
        app.BusyPanelShow();
        // The counter is now 2, and the false argument turns the panel clear even though the first
        // call had shown it in the normal way.
        app.BusyPanelShow(false);
        Assert.Equal(Color.Clear, app.BusyPanel!.GetComponent<Graphic>()!.color);
        app.BusyPanelHide();
        Assert.True(app.IsBusyPanelOn);
        app.BusyPanelHide();
        // One hide more than there were shows. The counter must stop at 0; at -1 the next show
        // would bring it only to 0 and the panel would not count as on.
        app.BusyPanelHide();
        Assert.False(app.IsBusyPanelOn);
        Assert.Equal(0, app.busyCounter);
    }

    [Fact]
    public void Add_scene_runs_its_callback_once_when_the_named_scene_arrives()
    {
        using var h = new GameHarness();
        SceneManagerCore.Register("other", _ => new GameObject("o"));
        SceneManagerCore.Register("wanted", _ => new GameObject("w"));
        int calls = 0;
        AppManager.AddScene("wanted", () => calls++);
        SceneManager.LoadSceneAsync("other", LoadSceneMode.Additive);
        h.Step(3);
        // By now only AddScene has asked for "wanted". The second load of that scene below leaves
        // the count at 1, so the callback is dropped once it has run.
        Assert.Equal(1, calls);
        SceneManager.LoadSceneAsync("wanted", LoadSceneMode.Additive);
        h.Step(3);
        Assert.Equal(1, calls);
    }
}
