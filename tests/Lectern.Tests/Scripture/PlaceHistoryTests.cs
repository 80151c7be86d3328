/*
 * Checks the way back through passages read: which places are recorded, what the back button says,
 * and where going back leads. Stage builds the reading panel with a PlaceHistory on its node and
 * opens John 3. The tests then change passages through the panel and read the history's Places,
 * the button and the verse at the top. Scrolling and the button are looked at only after some
 * frames have run.
 */
using Lectern.Interaction;
using Lectern.Runtime;
using Lectern.Scripture;

namespace Lectern.Tests.Scripture;

public sealed class PlaceHistoryTests
{
    /// <summary>The shipped reading panel with a way back and its button, past its opening frames.</summary>
    sealed class Stage : IDisposable
    {
        readonly ScriptureRuntime _rt = new();
        public readonly BibleAccessExample Panel;
        public readonly PlaceHistory History;
        public readonly Node Button;
        public readonly TextLabel Label;

        /// <summary>
        /// The button and its label are made before the history, which is handed both before it
        /// joins the panel's node. John 3 is therefore the first passage it can record as left.
        /// </summary>
        public Stage()
        {
            Panel = _rt.ShowPanel();
            Button = _rt.World.Scene.CreateNode("BackButton");
            Button.Add<RectTransform>();
            Button.Add<Canvas>();
            Label = _rt.World.Scene.CreateNode("Label", Button).Add<TextLabel>();
            History = new PlaceHistory { BackButton = Button, BackLabel = Label };
            Panel.Node.Add(History);
            Panel.SetBibleText("JOH 3");
            Frames(5);
        }

        public Quill_PanelControllerScrollText Scroller => Panel.Node.Get<Quill_PanelControllerScrollText>()!;

        /// <summary>
        /// The scroller knows only lines of text; the panel turns its top line into a verse number.
        /// </summary>
        public int VerseAtTop => Panel.VerseNumberFrom(Scroller.TopLine);

        public void Frames(int n) => _rt.World.Run(n);

        public void Dispose() => _rt.Dispose();
    }

    [Fact]
    public void Back_returns_to_the_verse_that_was_at_the_top_and_the_button_names_it()
    {
        using var s = new Stage();
        Assert.False(s.Button.ActiveSelf); // nowhere to go back to yet
        s.Panel.ShowVerse("JOH", 3, 10);
        s.Frames(5);
        Assert.Equal(10, s.VerseAtTop);

        s.Panel.SetBibleText("PSA 23");
        s.Frames(5);
        Assert.True(s.Button.ActiveSelf);
        // The 10 comes from where the text was scrolled when it was left, since the passage itself
        // was opened as the whole of John 3.
        Assert.Equal("‹ Back to John 3:10", s.Label.text);

        s.History.GoBack();
        s.Frames(5);
        Assert.Equal(("John 3", 10), (s.Panel.Title!.text, s.VerseAtTop));
        // Going back is no jump of its own, and a verse of the chapter shown is none either: there is nowhere further back.
        Assert.Empty(s.History.Places);
        Assert.False(s.Button.ActiveSelf);
    }

    [Fact]
    public void A_passage_of_verses_is_gone_back_to_as_it_was_and_the_last_twenty_places_are_kept()
    {
        using var s = new Stage();
        s.Panel.SetBibleText("JOH 3:16-18");
        s.Panel.ShowNotice("A notice above the same passage.");
        s.Panel.SetBibleText("ROM 8");
        // The notice adds no place, so JOH 3:16-18 is listed once. No frame has run since the
        // calls above, so the places are there without waiting for one.
        Assert.Equal(["JOH 3", "JOH 3:16-18"], s.History.Places.Select(p => p.SearchString));
        Assert.Equal("John 3:1", s.History.Places[0].Name);
        // A passage of verses carries 0 as its verse and is named by its own range, while a whole
        // chapter is named by the verse at its top.
        Assert.Equal(new PlaceHistory.Place("JOH 3:16-18", 0, "John 3:16-18"), s.History.Places[^1]);

        for (int c = 1; c <= 25; c++) s.Panel.SetBibleText("GEN " + c);
        s.Panel.SearchString = "EXO 1"; // the chapter keypad names the next passage before it is shown
        s.Panel.SetBibleText("EXO 1");
        // Twenty-eight places were left: two in John, ROM 8 and Genesis 1 to 25. The oldest eight
        // are dropped, which leaves Genesis 6 to 25. The last is Genesis 25 and not Exodus,
        // although SearchString had already been changed.
        Assert.Equal(PlaceHistory.Capacity, s.History.Places.Count);
        Assert.Equal("Genesis 25:1", s.History.Places[^1].Name);
        Assert.Equal("Genesis 6:1", s.History.Places[0].Name);
    }
}
