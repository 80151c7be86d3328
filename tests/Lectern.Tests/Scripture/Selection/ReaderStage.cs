using GazeInput;
using Lectern.Interaction;
using Lectern.Runtime;
using Lectern.Scripture;
using Lectern.Tests.Scripture;
using Lectern.Tests.Support;

namespace Lectern.Tests.Scripture.Selection;

/// <summary>
/// A reading panel on the fixture databases with the reader's controls around it: the keypad, two tabs, the
/// translation checkmarks, the book picker and the planner. Built before the scene goes live, as a scene file is.
/// </summary>
public sealed class ReaderStage : IDisposable
{
    public World World { get; }
    public string DataDirectory { get; }
    public MemorySink Log_ { get; } = new();
    public BibleAccessExample Panel { get; private set; } = null!;
    public BibleAccessAPI Api { get; private set; } = null!;
    public ChapterInputController Keypad { get; private set; } = null!;
    public AnimatedTabStyleUIComponents Tabs { get; private set; } = null!;
    public BibleSelectionToggleGroup Translations { get; private set; } = null!;
    public BookPicker Books { get; private set; } = null!;
    public BiblePlanner Planner { get; private set; } = null!;
    public ChapterStepper Stepper { get; private set; } = null!;
    public TextLabel TabButtonText { get; private set; } = null!;
    readonly Dictionary<string, VRInteractiveItem> _items = new();
    bool _ownsData = true, _disposed;

    /// <param name="settings">Stored settings to hold before the scene starts.</param>
    /// <param name="dataDirectory">A data directory to reuse (a second run of the program, see <see cref="HandOver"/>); the stage deletes it when disposed.</param>
    /// <param name="today">The day the run takes as today; null follows the clock.</param>
    public ReaderStage(IReadOnlyDictionary<string, int>? settings = null, string? dataDirectory = null, string passage = "PSA 1", DateTime? today = null)
    {
        DataDirectory = dataDirectory ?? Scratch.Folder("lectern-reader-");
        World = new World(new WorldOptions { AssetDirectory = ScriptureFixture.AssetDirectory, DataDirectory = DataDirectory, RandomSeed = 1, Today = today });
        World.LogSinks.Add(Log_);
        foreach (var (k, v) in settings ?? new Dictionary<string, int>()) World.Settings.SetInt(k, v);
        World.Show(Build(passage));
    }

    public IReadOnlyList<string> LogTexts => Log_.Texts;
    public string Title => Panel.Title!.text;
    public string Text => Panel.Text!.text;
    public string InputLabel => Keypad.InputButtonText!.text;

    public void Frames(int n = 1, float dt = 1f / 60f) => World.Run(n, dt);

    /// <summary>Clicks a control by node name, as the gaze click of an interactive item does.</summary>
    public void Click(string name)
    {
        // The fallback serves controls that components create themselves, such as the picker's
        // "Book_JOH". It finds active nodes only, while a registered item is clicked whether or
        // not its node is active.
        var item = _items.TryGetValue(name, out var i) ? i
            : World.Scene.FindActive(name)?.Get<VRInteractiveItem>() ?? throw new InvalidOperationException($"no control {name}");
        item.Click();
    }

    Scene Build(string passage)
    {
        var s = new Scene("Reader");
        var panelNode = s.CreateNode("ReadingPanel");
        Api = panelNode.Add<BibleAccessAPI>();
        Panel = panelNode.Add<BibleAccessExample>();
        // Set before the scene goes live, so this is the passage the panel opens with.
        Panel.SearchString = passage;
        Panel.Title = s.CreateNode("Title", panelNode).Add<TextLabel>();
        Panel.Text = s.CreateNode("Passage", panelNode).Add<TextLabel>();

        var menu = s.CreateNode("Menu");
        Tabs = menu.Add<AnimatedTabStyleUIComponents>();
        var read = s.CreateNode("Read", menu).Add<CanvasGroup>();
        var chapter = s.CreateNode("Chapter", menu).Add<CanvasGroup>();
        // The scene begins on the Read tab, index 0, with the Chapter tab at index 1 transparent.
        chapter.alpha = 0;
        Tabs.target_tabs = [read, chapter];
        // Holds one alpha for each entry of target_tabs, so a third tab would need a longer array.
        Tabs.__targetAlphas = new float[2];
        TabButtonText = s.CreateNode("TabChapterLabel", menu).Add<TextLabel>();

        Keypad = menu.Add<ChapterInputController>();
        Keypad.example = Panel;
        Keypad.tab_controller = Tabs;
        Keypad.ChapterTabButtonText = TabButtonText;
        // Gives a node both the item that Click uses and the Button the controllers hold, and
        // registers it under its name.
        Button Key(string name)
        {
            var n = s.CreateNode(name, menu);
            _items[name] = n.Add<VRInteractiveItem>();
            return n.Add<Button>();
        }
        // Digits 1 to 9 take indexes 0 to 8 and the 0 key follows at index 9, so a key's index is
        // not its digit.
        for (int k = 1; k <= 9; k++) Keypad.NumberButtons.Add(Key("Key" + k));
        Keypad.NumberButtons.Add(Key("Key0"));
        Keypad.EnterButton = Key("KeyEnter");
        Keypad.InputButton = Key("KeyInput");
        Keypad.ClearButton = Key("KeyClear");
        Keypad.InputButtonText = s.CreateNode("KeyInputLabel", Keypad.InputButton.Node).Add<TextLabel>();

        Translations = menu.Add<BibleSelectionToggleGroup>();
        // The mark at index i belongs to translation i, in the numbering of the
        // "Bible.Translation" setting.
        Translations.ToggleCheckmarks = Enumerable.Range(0, 3).Select(i => s.CreateNode("Mark" + i, menu).Add<Image>()).ToArray();

        Books = s.CreateNode("BookList", menu).Add<BookPicker>();
        Books.example = Panel;
        Books.controller = Keypad;
        Books.tab_controller = Tabs;

        Planner = menu.Add<BiblePlanner>();
        Planner.api = Api;
        Planner.example = Panel;
        Planner.status = s.CreateNode("PlanStatus", menu).Add<TextLabel>();

        Stepper = menu.Add<ChapterStepper>();
        Stepper.example = Panel;
        // The child must be named "Label", since the tests look it up by that name to read its
        // alpha. Black gives it full opacity to start from.
        Button Footer(string name)
        {
            var b = Key(name);
            var label = s.CreateNode("Label", b.Node).Add<TextLabel>();
            label.color = Color.Black;
            return b;
        }
        Stepper.previousButton = Footer("PrevChapterButton");
        Stepper.nextButton = Footer("NextChapterButton");
        Stepper.readOnLabel = s.CreateNode("ReadOnLabel", menu).Add<TextLabel>();
        Stepper.readOnLabel.text = "Read on";
        // The footer buttons are connected to the stepper here. The keypad's keys get no listener
        // in this method, as the keypad attaches its own to the buttons it was given.
        _items["PrevChapterButton"].OnClick.AddListener(Stepper.PreviousChapter);
        _items["NextChapterButton"].OnClick.AddListener(Stepper.NextChapter);
        return s;
    }

    /// <summary>Ends this run, as the program's end does, and hands its data directory to the next run, which owns it from then.</summary>
    public string HandOver()
    {
        _ownsData = false;
        Dispose();
        return DataDirectory;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var c in World.Scene.FindAll<BibleAccessAPI>(includeInactive: true)) c.dataService?.CloseConnection();
        World.Dispose();
        if (_ownsData) Scratch.Delete(DataDirectory);
    }
}
