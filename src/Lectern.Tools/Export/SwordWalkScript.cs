/*
 * Holds the Python program that SwordSource saves to a temporary file and starts anew for each
 * request, with the mode as its first argument. The check mode answers from the module manager
 * alone, while walk and books open one module and loop over the books generator, which yields a
 * key, the testament and book numbers, and the verse counts by chapter. SwordSource parses each
 * line into RawVerse or VersificationBook, matching names without regard to case, so the JSON keys
 * and those records must change together. Failures come back as a line starting with {"error" plus
 * an exit code: 3 becomes MissingPackagesException, other nonzero codes InvalidOperationException.
 */
namespace Lectern.Tools.Export;

/// <summary>The python3 script that reads a module through python3-sword; written to a temporary file to run.</summary>
static class SwordWalkScript
{
    /// <summary>
    /// The raw literal passes \n through for Python to interpret, and the closing quotes'
    /// indentation is cut from each line, so the script starts at column 0. json.dumps escapes line
    /// breaks inside an entry, which keeps one record per line for ReadLine. The generator and the
    /// walk move the same key, so books sets testament and book again for each chapter scan, and
    /// the walk sets all four parts, broadest first, before each verse. It also calls setKey each
    /// time, because chapter_opening leaves the module on another key. Chapter counts [31, 25] give
    /// chapters 2 and verses 56. A blank opening is skipped; an empty verse still prints.
    /// </summary>
    public const string Text = """
        # Reads a SWORD Bible module through Debian's python3-sword and prints JSON lines.
        #   walk MODULE   one line per verse of the module's own versification:
        #                 {"book": OSIS id, "chapter": c, "verse": v, "raw": raw OSIS markup of the entry},
        #                 each chapter's opening entry first as verse 0 when it holds anything
        #   books MODULE  one line per book of that versification:
        #                 {"book": OSIS id, "chapters": n, "verses": n, "chapterVerses": [verses of each chapter]}
        #   check MODULE... one line: {"missing": [modules not installed]}
        # Exit codes: 3 = python3-sword missing, 4 = module not installed, 2 = bad arguments.
        import json
        import sys

        try:
            import Sword
        except ImportError:
            print(json.dumps({"error": "python3-sword is not installed"}))
            sys.exit(3)


        def open_module(name):
            mgr = Sword.SWMgr()
            module = mgr.getModule(name)
            if module is None:
                print(json.dumps({"error": "module %s is not installed" % name}))
                sys.exit(4)
            # Keep the manager alive as long as the module.
            return mgr, module


        def books(module):
            key = Sword.VerseKey()
            key.setVersificationSystem(module.getConfigEntry("Versification") or "KJV")
            for testament in (1, 2):
                key.setTestament(testament)
                for book in range(1, key.getBookMax() + 1):
                    key.setTestament(testament)
                    key.setBook(book)
                    chapters = []
                    for chapter in range(1, key.getChapterMax() + 1):
                        key.setChapter(chapter)
                        chapters.append(key.getVerseMax())
                    yield key, testament, book, chapters


        def chapter_opening(module, testament, book, chapter):
            # A key of its own: verse 0 is reached only with intros on and without normalising.
            key = Sword.VerseKey()
            key.setVersificationSystem(module.getConfigEntry("Versification") or "KJV")
            key.setIntros(True)
            key.setAutoNormalize(False)
            key.setTestament(testament)
            key.setBook(book)
            key.setChapter(chapter)
            key.setVerse(0)
            module.setKey(key)
            return module.getRawEntry() or ""


        def main():
            sys.stdout.reconfigure(encoding="utf-8", newline="\n")
            if len(sys.argv) >= 3 and sys.argv[1] == "check":
                mgr = Sword.SWMgr()
                missing = [name for name in sys.argv[2:] if mgr.getModule(name) is None]
                print(json.dumps({"missing": missing}))
                return
            if len(sys.argv) != 3 or sys.argv[1] not in ("walk", "books"):
                print(json.dumps({"error": "usage: sword_walk.py walk|books|check MODULE"}))
                sys.exit(2)
            mode, name = sys.argv[1], sys.argv[2]
            mgr, module = open_module(name)
            out = sys.stdout
            for key, testament, book, chapters in books(module):
                osis = key.getOSISBookName()
                if mode == "books":
                    out.write(json.dumps({"book": osis, "chapters": len(chapters), "verses": sum(chapters),
                                          "chapterVerses": chapters}) + "\n")
                    continue
                for chapter, verse_max in enumerate(chapters, start=1):
                    opening = chapter_opening(module, testament, book, chapter)
                    if opening.strip():
                        out.write(json.dumps({"book": osis, "chapter": chapter, "verse": 0, "raw": opening},
                                             ensure_ascii=False) + "\n")
                    for verse in range(1, verse_max + 1):
                        key.setTestament(testament)
                        key.setBook(book)
                        key.setChapter(chapter)
                        key.setVerse(verse)
                        module.setKey(key)
                        raw = module.getRawEntry() or ""
                        out.write(json.dumps({"book": osis, "chapter": chapter, "verse": verse, "raw": raw},
                                             ensure_ascii=False) + "\n")
            out.flush()


        main()
        """;
}
