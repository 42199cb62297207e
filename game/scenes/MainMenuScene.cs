/*
 * Builds the main menu in code: a dusk-lit backdrop with an orbiting camera, then a canvas of
 * labels, buttons and pop-ups. Build is an iterator, so the work runs in stages as the caller
 * steps through it. One MainMenuHandler is made before the interface, because the private builders
 * pass its methods as click callbacks and store in its fields the panels, labels and sliders they
 * create. Popup builders share a pattern: PopupPanel returns the frame that holds the content and
 * hands out the panel kept by the handler. Small components added along the way take over
 * particular texts and sliders.
 */
using System.Numerics;
using Responder.Engine;
using Responder.Game.Content;

namespace Responder.Game;

/// <summary>
/// The main menu ("MainMenu"): the fire station at dusk behind a breathing logo and play button,
/// the player's name and coins, the round buttons along the bottom and the six pop-up panels,
/// every button bound to the <see cref="MainMenuHandler"/> operation it is named after.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

    /// <summary>Links the menu opens (scene data).</summary>
    public const string RateUsUrl = "https://play.google.com/store/apps/details?id=com.responder.firerescue";
    public const string MoreGamesUrl = "https://play.google.com/store/apps/developer?id=Responder+Games";
    public const string PrivacyUrl = "https://responder-games.example.com/privacy";

    /// <summary>
    /// Nothing here runs until the result is enumerated, and each step runs only as far as the next
    /// yield. The yielded values climb 0.4, 0.7, 1, so a new stage needs a value that keeps them
    /// rising. A caller that stops early leaves the menu partly built, for example without popups
    /// after 0.7.
    /// </summary>
    public static IEnumerable<float> Build()
    {
        // The same record goes to the handler and, through LeaderboardPanel, to the record card,
        // so both work from one source.
        var data = GameContent.Record;

        var stage = FrontEndStage.Forecourt();
        FrontEndStage.DuskLighting(stage);
        stage.AddComponent<IdleFrameRate>(); // left alone, only the backdrop drifts and the logo breathes
        var cam = FrontEndStage.Camera(new Vector3(0, 5, 20), new Vector3(0, 2.5f, -2), 50f, Color.Hex("#2b4a86"));
        var orbit = cam.gameObject.AddComponent<OrbitCamera>();
        orbit.center = new Vector3(0, 0, -2);
        orbit.radius = 19f; orbit.height = 4.6f; orbit.lookHeight = 3.4f;
        orbit.angle = 0f; orbit.sweep = 28f; orbit.speed = 7f;
        SceneKit.AudioClips();
        yield return 0.4f;

        // Must exist before any button is made: the builders below take method references from
        // this instance and write to its fields.
        var menu = new GameObject("MainMenuHandler").AddComponent<MainMenuHandler>();
        menu.Gdata = data;
        menu.RateUsAndriod = RateUsUrl;
        menu.MoreAppAndriod = MoreGamesUrl;
        menu.PrivacyPolicyLink = PrivacyUrl;

        var canvas = UI.Canvas("Canvas");
        // A soft vignette top and bottom keeps the labels readable over the moving picture.
        UI.Panel(canvas, "TopShade", Anchor.TopStretch, new Vector2(0, -90), new Vector2(0, 180), new Color(0.02f, 0.03f, 0.08f, 0.55f))
            .Gradient(new Color(0.02f, 0.03f, 0.08f, 0f)).raycastTarget = false;
        // Fades the opposite way to the top strip: almost clear at its upper edge (alpha 0.01),
        // darkest at the screen edge (0.7). Both strips are 180 high and centred 90 in from their
        // edge, so they sit flush with it, and neither takes pointer hits.
        UI.Panel(canvas, "BottomShade", Anchor.BottomStretch, new Vector2(0, 90), new Vector2(0, 180), new Color(0.02f, 0.03f, 0.08f, 0.01f))
            .Gradient(new Color(0.02f, 0.03f, 0.08f, 0.7f)).raycastTarget = false;

        TopBar(canvas, menu);
        // An empty rectangle that parents the flames and the title, so whatever the handler does
        // to menu.Logo moves or scales them as one.
        var logo = UI.Rect(canvas, "Logo", Anchor.Center, new Vector2(0, 190), new Vector2(900, 200));
        UI.Image(logo, "LogoFlameL", Anchor.Center, new Vector2(-420, 12), new Vector2(84, 84), SceneKit.Ember, Icons.Flame).raycastTarget = false;
        UI.Image(logo, "LogoFlameR", Anchor.Center, new Vector2(420, 12), new Vector2(84, 84), SceneKit.Ember, Icons.Flame).raycastTarget = false;
        SceneKit.Title(logo, 20, 116, "FIRE & RESCUE", 38);
        menu.Logo = logo.gameObject;

        // Clear of the 50 px banner strip at the bottom centre, where the menu's ad banner sits.
        var play = FrontEndLook.Pill(canvas, "OnClickPlayButton", "PLAY", new Vector2(0, 102), new Vector2(360, 92), FrontEndLook.Red,
            menu.OnClickPlayButton, Icons.Play, KeyCode.Return, Anchor.Bottom).Hotkeys(KeyCode.Space);
        menu.PlayButton = play.gameObject;
        BottomButtons(canvas, menu);
        yield return 0.7f;

        // Popups are built after the handler has its logo and play button. Each builder stores its
        // own panel in the handler, so dropping a call here leaves that field unset while the
        // button that opens it remains.
        SettingsPanel(canvas, menu);
        ControlsPanel(canvas, menu);
        InfoPanel(canvas, menu);
        NamePanel(canvas, menu);
        LeaderboardPanel(canvas, menu, data);
        RewardedPanel(canvas, menu);
        ExitPanel(canvas, menu);
        BigBannerRegion.Claim(ScreenLayout.MenuBigBanner);
        yield return 1f;
    }

    private static void TopBar(Canvas canvas, MainMenuHandler menu)
    {
        // Positions give the centre of a box relative to its anchor: 372 wide at x 206 runs from
        // 20 to 392. A corner radius of 32 is half the height, which gives fully round ends.
        var badge = UI.Panel(canvas, "NameBadge", Anchor.TopLeft, new Vector2(206, -48), new Vector2(372, 64), FrontEndLook.Chip, 32)
            .Outlined(new Color(1f, 1f, 1f, 0.55f), 2f);
        badge.raycastTarget = false;
        var avatar = UI.Panel(badge, "Avatar", Anchor.Left, new Vector2(32, 0), new Vector2(52, 52), FrontEndLook.Orange, 26).Gradient(SceneKit.FireRed);
        avatar.raycastTarget = false;
        UI.Image(avatar, "AvatarIcon", Anchor.Center, Vector2.Zero, new Vector2(36, 36), FrontEndLook.Ink, Icons.Person).raycastTarget = false;
        // Stretch sizes are added to the parent's: 372 - 148 leaves 224, shifted 6 right, so the
        // name runs from 80 to 304 inside the badge. That clears the avatar, which ends at 58, and
        // the pencil button, which starts at 317. Resizing the badge or either neighbour means
        // reworking these numbers.
        var name = UI.Text(badge, "PlayerName", "", 27, FrontEndLook.Ink, Anchor.Stretch, new Vector2(6, 0), new Vector2(-148, 0), TextAnchor.MiddleLeft, FontStyle.Bold);
        name.wrap = false;
        menu.getname = name;
        // The maximum matches the label's own size of 27, and the width of 220 stays just inside
        // the 224 px box worked out above. Change them together.
        var fit = name.gameObject.AddComponent<FitText>();
        fit.text = name; fit.maxSize = 27; fit.width = 220;
        // Occupies exactly the same rectangle as the name, so only one of the two can be readable
        // at a time; EmptyTextHint receives the name to watch and the hint object to go with it.
        var hint = UI.Text(badge, "PlayerNameHint", "Set your name", 24, FrontEndLook.SoftInk, Anchor.Stretch, new Vector2(6, 0), new Vector2(-148, 0), TextAnchor.MiddleLeft);
        hint.wrap = false;
        var watch = badge.gameObject.AddComponent<EmptyTextHint>();
        watch.watched = name;
        watch.hint = hint.gameObject;
        FrontEndLook.RoundIcon(badge, "ChangeNameButtonClick", Icons.Pencil, Anchor.Right, new Vector2(-30, 0), 50, FrontEndLook.Blue, menu.ChangeNameButtonClick);

        menu.ScoreText = FrontEndLook.CoinCounter(canvas, "CoinCounter", Anchor.TopRight, new Vector2(-190, -48), out _);
        FrontEndLook.RoundIcon(canvas, "RewardedVideoActivePanelButton", Icons.Video, Anchor.TopRight, new Vector2(-50, -48), 60, FrontEndLook.Green,
            menu.RewardedVideoActivePanelButton);
    }

    private static void BottomButtons(Canvas canvas, MainMenuHandler menu)
    {
        // A step of 104 with 74 px buttons leaves gaps of 30. The left group has centres at 74,
        // 178 and 282; the right group mirrors it from the other edge, out to -386. Another button
        // takes the next multiple of step.
        const float d = 74, y = 84, step = 104;
        FrontEndLook.RoundIcon(canvas, "settingsbuttonclick", Icons.Gear, Anchor.BottomLeft, new Vector2(74, y), d, FrontEndLook.Slate, menu.settingsbuttonclick, caption: "SETTINGS");
        FrontEndLook.RoundIcon(canvas, "InfoButtonClick", Icons.Info, Anchor.BottomLeft, new Vector2(74 + step, y), d, FrontEndLook.Blue, menu.InfoButtonClick, caption: "HOW TO PLAY");
        // The one button in this row whose reference is kept, since the handler has a field for
        // it; the others need only their callback.
        menu.LeaderboardButton = FrontEndLook.RoundIcon(canvas, "LeaderBoardButtonClick", Icons.Trophy, Anchor.BottomLeft, new Vector2(74 + 2 * step, y), d,
            FrontEndLook.Orange, menu.LeaderBoardButtonClick, caption: "RECORD");

        FrontEndLook.RoundIcon(canvas, "RateUsButtonClick", Icons.Star, Anchor.BottomRight, new Vector2(-74 - 3 * step, y), d, Color.Hex("#e0a000"), menu.RateUsButtonClick, caption: "RATE US");
        FrontEndLook.RoundIcon(canvas, "MoreGamesButtonClick", Icons.Grid, Anchor.BottomRight, new Vector2(-74 - 2 * step, y), d, Color.Hex("#7b4fd0"), menu.MoreGamesButtonClick, caption: "MORE GAMES");
        FrontEndLook.RoundIcon(canvas, "PrivacyPolicyButtonClick", Icons.Shield, Anchor.BottomRight, new Vector2(-74 - step, y), d, Color.Hex("#2a9d8f"), menu.PrivacyPolicyButtonClick, caption: "PRIVACY");
        // Escape is bound here and also to NO in the exit popup, so the key is used both for
        // asking to leave and for declining.
        FrontEndLook.RoundIcon(canvas, "ExitButtonClick", Icons.Power, Anchor.BottomRight, new Vector2(-74, y), d, FrontEndLook.Red, menu.ExitButtonClick, KeyCode.Escape, caption: "EXIT");
    }

    private static void SettingsPanel(Canvas canvas, MainMenuHandler menu)
    {
        var frame = FrontEndLook.PopupPanel(canvas, "SettingPanel", new Vector2(660, 600), "SETTINGS", FrontEndLook.Slate, out var panel);
        menu.SettingPanel = panel;
        FrontEndLook.CloseButton(frame, "SettingBackButton", menu.SettingBackButton);

        // On and off sprites for the handler to swap between. The rows below start out with the
        // "on" sprite of each pair, so replace an icon in both places.
        menu.EffectButtonEnable = Icons.SpeakerOn; menu.EffectButtonDisable = Icons.SpeakerOff;
        menu.MusicButtonEnable = Icons.MusicOn; menu.MusicButtonDisable = Icons.MusicOff;
        // the two rows centred in the space under the header
        menu.EffectsButton = ToggleRow(frame, "EffectsEnable", "SoundSlider", "Sound effects", 128, Icons.SpeakerOn, menu.EffectsEnable, menu.OnSoundVolumeChange, out menu.SoundSlider);
        // Rows are 112 high and centred 124 apart, leaving a 12 px gap. The slider name is more
        // than a label: ToggleRow compares it to tell music from effects. Passing the handler's
        // sliders as out arguments also means they must stay fields, because C# does not accept a
        // property there.
        menu.MusicButton = ToggleRow(frame, "MusicEnable", "MusicSlider", "Music", 4, Icons.MusicOn, menu.MusicEnable, menu.OnMusicVolumeChange, out menu.MusicSlider);

        // the display choices under the sound, then the way to the keys
        menu.MinimapText = SettingPill(frame, "MinimapToggle", -196, menu.MinimapToggle);
        // The three pills are 184 wide at -196, 0 and 196, so gaps are 12 and the group spans 576,
        // just within the 580 px rows above.
        menu.FrameCapText = SettingPill(frame, "FrameCapButton", 0, menu.FrameCapButton);
        menu.RenderScaleText = SettingPill(frame, "RenderScaleButton", 196, menu.RenderScaleButton);
        FrontEndLook.Pill(frame, "ControlsButtonClick", "CONTROLS", new Vector2(0, -236), new Vector2(300, 64), FrontEndLook.Blue, menu.ControlsButtonClick, Icons.Gear);
    }

    /// <summary>
    /// Makes a pill with no caption and returns its inner label, so that the handler can write the
    /// current setting into it.
    /// </summary>
    private static Text SettingPill(Image frame, string name, float x, Action onClick)
    {
        var b = FrontEndLook.Pill(frame, name, "", new Vector2(x, -142), new Vector2(184, 60), FrontEndLook.Slate, onClick, fontSize: 22);
        // The exclamation mark only silences the compiler's null warning. If Pill ever stopped
        // creating a Text child, the next line would throw.
        var label = b.GetComponentInChildren<Text>(true)!;
        label.wrap = false;
        return label;
    }

    private static void ControlsPanel(Canvas canvas, MainMenuHandler menu)
    {
        var frame = FrontEndLook.PopupPanel(canvas, "ControlsPannel", new Vector2(900, 600), "CONTROLS", FrontEndLook.Blue, out var panel);
        menu.ControlsPannel = panel;
        FrontEndLook.CloseButton(frame, "ControlsBackButton", menu.ControlsBackButton);
        // As a type argument, ControlsPanel means the component class, not this method. The
        // component, rather than the menu handler, receives the key and reset clicks.
        var controls = frame.gameObject.AddComponent<ControlsPanel>();
        var actions = KeyBindings.Actions;
        // Indexed like KeyBindings.Actions: entry i shows the key of action i, and the same i is
        // what Bind receives.
        controls.KeyTexts = new Text[actions.Length];
        // Rounds up, so an odd action goes to the left column: 9 actions give 5 and 4. With no
        // actions this is 0, but the loop that divides by it never runs.
        int perColumn = (actions.Length + 1) / 2;
        for (int i = 0; i < actions.Length; i++)
        {
            // With 9 actions, i = 7 gives column 1, row 2, placed at (214, 52). Rows step down by
            // 54, and the seventh ends at -188, just above the note that starts at -194, so more
            // than 14 actions would run into it.
            int col = i / perColumn, row = i % perColumn;
            var at = new Vector2(col == 0 ? -214 : 214, 160 - row * 54);
            var line = UI.Panel(frame, "KeyRow", Anchor.Center, at, new Vector2(410, 48), FrontEndLook.Shade, 12);
            line.raycastTarget = false;
            UI.Text(line, "Label", actions[i].Label, 22, FrontEndLook.Ink, Anchor.Stretch, new Vector2(-64, 0), new Vector2(-148, 0), TextAnchor.MiddleLeft).wrap = false;
            // A for loop has a single i shared by all its lambdas. Without this copy, every button
            // would call Bind with the final value, actions.Length, which is past the last action.
            int index = i;
            // The key starts at 69 from the row's centre, and the label box beside it ends at 67,
            // so widening either one makes them overlap.
            var key = UI.Button(line, "Bind_" + actions[i].Id, "", new Vector2(134, 0), new Vector2(130, 40), FrontEndLook.Slate, () => controls.Bind(index), fontSize: 20);
            key.image!.Outlined(new Color(1f, 1f, 1f, 0.55f), 2f);
            controls.KeyTexts[i] = key.GetComponentInChildren<Text>(true);
        }
        // Starts empty and belongs to the component, which can use it for messages to the player.
        controls.Note = FrontEndLook.Body(frame, "KeyNote", "", 22, new Vector2(0, -210), new Vector2(820, 32), FrontEndLook.Gold);
        controls.Note.wrap = false;
        FrontEndLook.Pill(frame, "ResetBindings", "RESET KEYS", new Vector2(0, -256), new Vector2(260, 56), FrontEndLook.Red, controls.ResetBindings);
    }

    /// <summary>
    /// Builds one sound row: a round toggle, a label and a 0 to 1 slider. The button is returned
    /// and the slider handed out so the caller can store both in the handler.
    /// </summary>
    private static Button ToggleRow(Image frame, string toggleName, string sliderName, string label, float y, Sprite icon, Action toggle, Action changed, out Slider slider)
    {
        var row = UI.Panel(frame, toggleName + "Row", Anchor.Center, new Vector2(0, y), new Vector2(580, 112), FrontEndLook.Shade, 18);
        row.raycastTarget = false;
        var b = UI.Button(row, toggleName, null, new Vector2(-226, 0), new Vector2(86, 86), Color.white, toggle);
        b.image!.sprite = icon;
        // Half of the 86 px side, which turns the square button into a circle.
        b.image.cornerRadius = 43;
        UI.Text(row, "Label", label, 28, FrontEndLook.Ink, Anchor.Center, new Vector2(60, 26), new Vector2(400, 36), TextAnchor.MiddleLeft, FontStyle.Bold).wrap = false;
        // The slider's new value is discarded and changed() takes no argument, so the handler has
        // to read the level from the slider it was given. The starting value of 1 is only a
        // placeholder position until something sets it.
        slider = UI.Slider(row, sliderName, new Vector2(60, -18), new Vector2(380, 18), 0f, 1f, 1f, _ => changed(),
            track: new Color(0f, 0f, 0f, 0.5f), fill: FrontEndLook.Gold, knob: FrontEndLook.Ink);
        var sync = slider.gameObject.AddComponent<VolumeSliderSync>();
        sync.slider = slider;
        // Chosen by exact name: "MusicSlider" gives true and anything else false. Renaming the
        // slider in SettingsPanel without changing this string would make the music row sync as
        // sound effects.
        sync.music = sliderName == "MusicSlider";
        return b;
    }

    private static void InfoPanel(Canvas canvas, MainMenuHandler menu)
    {
        var frame = FrontEndLook.PopupPanel(canvas, "InfoPannel", new Vector2(760, 470), "HOW TO PLAY", FrontEndLook.Blue, out var panel);
        menu.InfoPannel = panel;
        FrontEndLook.CloseButton(frame, "InfoPanelBackButton", menu.InfoPanelBackButton);
        string[] lines =
        {
            "Levels 1 to 5: drive the fire truck to the fires, switch to",
            "hose mode and put out every flame before the clock runs out.",
            "Levels 6 to 10: race the ambulance to the injured, load them",
            "aboard and bring them to the hospital's finish line.",
            "Each level won pays coins and opens the next one; spend",
            "coins on a second fire truck and a second ambulance.",
        };
        // Two lines a paragraph, set close together, with an icon beside each paragraph and air between them.
        for (int i = 0; i < lines.Length; i++)
        {
            // Integer division gives both lines of a paragraph the same top: 96, -14, then -124.
            // The second line sits 32 lower, so i = 3 lands at -46. A fourth paragraph would start
            // at -234 and spill over the frame's edge at -235.
            float top = 96 - (i / 2) * 110;
            var icon = i < 2 ? Icons.Flame : i < 4 ? Icons.MedCross : Icons.Coin;
            // Only a paragraph's first line draws the icon, otherwise there would be two on top of
            // each other. Its offset of 16 centres it between the two lines.
            if (i % 2 == 0)
                UI.Image(frame, "InfoIcon", Anchor.Center, new Vector2(-320, top - 16), new Vector2(48, 48),
                    icon == Icons.Coin ? Color.white : i < 2 ? SceneKit.Ember : FrontEndLook.Red, icon).raycastTarget = false;
            FrontEndLook.Body(frame, "InfoLine", lines[i], 24, new Vector2(30, top - (i % 2) * 32), new Vector2(640, 34), align: TextAnchor.MiddleLeft).wrap = false;
        }
    }

    private static void NamePanel(Canvas canvas, MainMenuHandler menu)
    {
        var frame = FrontEndLook.PopupPanel(canvas, "ChangeNamePannel", new Vector2(640, 380), "YOUR NAME", FrontEndLook.Orange, out var panel);
        menu.ChangeNamePannel = panel;
        FrontEndLook.CloseButton(frame, "nameBackButton", menu.nameBackButton);
        FrontEndLook.Body(frame, "Prompt", "What should the crew call you?", 26, new Vector2(0, 66), new Vector2(560, 40), FrontEndLook.SoftInk).wrap = false;
        // Input stops at 16 characters. Finishing an edit calls the handler directly, a separate
        // route from the OK button's GetName.
        var field = UI.InputField(frame, "NameField", new Vector2(0, -4), new Vector2(460, 70), "Type your name", menu.OnNameFieldEndEdit,
            fontSize: 32, characterLimit: 16);
        field.image!.Outlined(FrontEndLook.Gold, 3f);
        // The handler is given the field's text component, not the field itself, so it works with
        // the text object alone.
        menu.setname = field.textComponent;
        menu.nameNote = FrontEndLook.Body(frame, "NameNote", "", 18, new Vector2(0, -56), new Vector2(560, 24), FrontEndLook.Gold);
        menu.nameNote.wrap = false;
        // Attached after nameNote is set, so the note already exists whenever these callbacks
        // fire.
        field.onCharacterRefused.AddListener(menu.OnNameCharacterRefused);
        field.onValueChanged.AddListener(menu.OnNameFieldChanged);
        FrontEndLook.Pill(frame, "GetName", "OK", new Vector2(0, -112), new Vector2(240, 76), FrontEndLook.Green, menu.GetName, Icons.Check, KeyCode.Return);
    }

    private static void LeaderboardPanel(Canvas canvas, MainMenuHandler menu, GameData data)
    {
        var frame = FrontEndLook.PopupPanel(canvas, "LeaderBoardPannel", new Vector2(640, 460), "YOUR RECORD", Color.Hex("#c77d12"), out var panel);
        menu.LeaderBoardPannel = panel;
        FrontEndLook.CloseButton(frame, "LeaderBoardBackButton", menu.LeaderBoardBackButton);
        var card = frame.gameObject.AddComponent<PlayerRecordCard>();
        card.Gdata = data;
        // Taken from the level table, so adding levels updates the card's total without a change
        // here.
        card.levelCount = LevelTable.All.Length;
        (string label, Sprite icon, Color tint)[] rows =
        {
            ("Responder", Icons.Person, FrontEndLook.Ink),
            ("Levels completed", Icons.Trophy, FrontEndLook.Gold),
            ("Coins", Icons.Coin, Color.white),
            ("Vehicles owned", Icons.Flame, SceneKit.Ember),
        };
        // Parallel to rows: values[i] is the right-hand text of rows[i].
        var values = new Text[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            // Centres fall at 90, 12, -66 and -144. A fifth row would reach down to -255, past the
            // frame's edge at -230, so adding one needs a taller panel.
            var row = UI.Panel(frame, "RecordRow", Anchor.Center, new Vector2(0, 90 - i * 78), new Vector2(560, 66), FrontEndLook.Shade, 14);
            row.raycastTarget = false;
            UI.Image(row, "Icon", Anchor.Left, new Vector2(40, 0), new Vector2(44, 44), rows[i].tint, rows[i].icon).raycastTarget = false;
            UI.Text(row, "Label", rows[i].label, 26, FrontEndLook.SoftInk, Anchor.Stretch, new Vector2(40, 0), new Vector2(-120, 0), TextAnchor.MiddleLeft).wrap = false;
            // Shares the line with the label: the two boxes overlap, and only left and right
            // alignment keep the texts apart.
            values[i] = UI.Text(row, "Value", "", 28, FrontEndLook.Ink, Anchor.Stretch, new Vector2(-24, 0), new Vector2(-48, 0), TextAnchor.MiddleRight, FontStyle.Bold);
            values[i].wrap = false;
        }
        // The name is the one value the player types, so its length varies most. It is held to 300
        // px of a 512 px box to leave space for the label on its left.
        var fitName = values[0].gameObject.AddComponent<FitText>();
        fitName.text = values[0]; fitName.maxSize = 28; fitName.width = 300;
        // Ties the card's fields to row positions. Reordering the rows above without changing
        // these indices would put, say, coins beside "Levels completed".
        card.NameText = values[0]; card.LevelsText = values[1]; card.CoinsText = values[2]; card.GarageText = values[3];
    }

    private static void RewardedPanel(Canvas canvas, MainMenuHandler menu)
    {
        var frame = FrontEndLook.PopupPanel(canvas, "RewardedVideoPanel", new Vector2(620, 400), "FREE COINS", FrontEndLook.Green, out var panel);
        menu.RewardedVideoPanel = panel;
        FrontEndLook.CloseButton(frame, "RewardedVideoBackButton", menu.RewardedVideoBackButton);
        UI.Image(frame, "CoinPile", Anchor.Center, new Vector2(-150, 30), new Vector2(120, 120), Color.white, Icons.Coin).raycastTarget = false;
        // Display text only: the WATCH callback passes no amount, so editing this does not change
        // what is paid.
        FrontEndLook.Body(frame, "Reward", "+50", 64, new Vector2(60, 52), new Vector2(260, 80), FrontEndLook.Gold, TextAnchor.MiddleLeft, FontStyle.Bold)
            .Outlined(new Color(0f, 0f, 0f, 0.6f), 3f).wrap = false;
        var offer = FrontEndLook.Body(frame, "Offer", "Watch a short video", 24, new Vector2(80, 0), new Vector2(300, 34), FrontEndLook.SoftInk, TextAnchor.MiddleLeft);
        offer.wrap = false;
        var watch = FrontEndLook.Pill(frame, "RewardedVideoScore", "WATCH", new Vector2(0, -118), new Vector2(280, 80), FrontEndLook.Green, menu.RewardedVideoScore, Icons.Video, KeyCode.Return);
        // The test also acts: SwitchOff is handed the button, and when it returns true the offer
        // line is replaced by its note. It therefore has to run after both the button and the
        // offer text exist.
        if (VideoOffers.SwitchOff(watch)) offer.text = VideoOffers.OffNote;
    }

    private static void ExitPanel(Canvas canvas, MainMenuHandler menu)
    {
        var frame = FrontEndLook.PopupPanel(canvas, "exitPanel", new Vector2(580, 340), "LEAVING?", FrontEndLook.Red, out var panel);
        menu.exitPanel = panel;
        // Opens with the wording for a successful save. The label and the empty reason line below
        // it are handed to ExitSaveNote, which can then change them.
        var question = FrontEndLook.Body(frame, "Question", ExitSaveNote.SavedText, 26, new Vector2(0, 36), new Vector2(520, 40), FrontEndLook.SoftInk);
        question.wrap = false;
        var reason = FrontEndLook.Body(frame, "SaveProblem", "", 20, new Vector2(0, -4), new Vector2(540, 30), Color.Hex("#ff8a80"), style: FontStyle.Bold);
        reason.wrap = false;
        var note = frame.gameObject.AddComponent<ExitSaveNote>();
        note.Question = question;
        note.Reason = reason;
        FrontEndLook.Pill(frame, "yesBtn", "YES", new Vector2(-130, -84), new Vector2(210, 76), FrontEndLook.Red, menu.yesBtn);
        // Escape is tied to NO, the choice that stays in the game, while YES has no hotkey and
        // needs a deliberate click.
        FrontEndLook.Pill(frame, "NoBtn", "NO", new Vector2(130, -84), new Vector2(210, 76), FrontEndLook.Green, menu.NoBtn, hotkey: KeyCode.Escape);
    }
}
