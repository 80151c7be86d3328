using System.Globalization;
using System.Text;

namespace Lectern;

/// <summary>The languages the reader's interface speaks, as stored in "Reader.Language".</summary>
public enum InterfaceLanguage { English = 0, Spanish = 1 }

/// <summary>
/// Every text of the interface in each of its languages: the one table that labels, buttons, tabs and messages read.
/// Code and scenes write the English text; <see cref="Interaction.InterfaceTranslator"/> shows each label in the
/// reader's language. To add a text, add its pair to <see cref="Pairs"/>: a whole label's text as it stands, or a
/// pattern with "{0}", "{1}"… for the parts a program fills in ("Text size: {0} of {1}"). A part that is itself in
/// <see cref="Parts"/> ("Romans" in "Romans · day 5 of 16") is put in the language too.
/// </summary>
public static class InterfaceText
{
    /// <summary>English, then Spanish.</summary>
    static readonly (string English, string Spanish)[] Pairs =
    [
        // The menu's tabs and headings.
        ("Read", "Leer"),
        ("Chapter", "Capítulo"),
        ("Books", "Libros"),
        ("Translation", "Traducción"),
        ("Plans", "Planes"),
        ("Settings", "Ajustes"),
        ("Search", "Buscar"),
        ("Reading", "Lectura"),
        ("Look at the lower part of the text and hold the button to read on;", "Mira la parte baja del texto y mantén el botón para seguir;"),
        ("look at the upper part to go back.", "mira la parte alta para volver atrás."),
        ("Choose a chapter, a book, a translation or a daily plan", "Elige un capítulo, un libro, una traducción o un plan"),
        ("with the tabs above; the buttons below go from chapter to chapter.", "con las pestañas; los botones de abajo pasan de capítulo."),

        // The chapter keypad.
        ("Chapters: {0}", "Capítulos: {0}"),
        ("Clear", "Borrar"),
        ("Show", "Mostrar"),

        // The book list.
        ("Old Testament", "Antiguo Testamento"),
        ("Deuterocanon", "Deuterocanónicos"),
        ("New Testament", "Nuevo Testamento"),

        // The plans.
        ("Daily reading plans", "Planes de lectura diaria"),
        ("One chapter a day; the next one appears each new day you read.", "Un capítulo al día; el siguiente llega cada nuevo día que lees."),
        ("New Testament · 260 days", "Nuevo Testamento · 260 días"),
        ("Torah · 187 days", "Torá · 187 días"),
        ("Genesis · 50 days", "Génesis · 50 días"),
        ("Prison Epistles · 15 days", "Cartas de la prisión · 15 días"),
        ("Gospel of John · 21 days", "Evangelio de Juan · 21 días"),
        ("Romans · 16 days", "Romanos · 16 días"),
        ("No plan started", "Ningún plan empezado"),
        ("No plan is started: choose one of the plans above first.", "No hay ningún plan empezado: elige antes uno de los de arriba."),
        ("‹ Back a day", "‹ Un día atrás"),
        ("Next day ›", "Día siguiente ›"),
        ("Start again", "Empezar de nuevo"),
        ("New Testament from day 1", "Nuevo Testamento desde el día 1"),
        ("{0} · day {1} of {2}", "{0} · día {1} de {2}"),
        ("{0} · finished", "{0} · terminado"),
        ("Plan Finished", "Plan terminado"),
        ("Congratulations, you have finished your current bible plan! Please select another from the start plan menu.",
            "¡Enhorabuena, has terminado tu plan de lectura! Elige otro en la pestaña de planes."),

        // Settings.
        ("Music", "Música"),
        ("Still Waters", "Aguas tranquilas"),
        ("Morning Light", "Luz de la mañana"),
        ("Evening Psalm", "Salmo de la tarde"),
        ("Hide the menu", "Ocultar el menú"),
        ("False >", "No >"),
        ("< True", "< Sí"),
        ("Scrolling", "Desplazamiento"),
        ("Slow >", "Lento >"),
        ("< Fast", "< Rápido"),
        ("Music list", "Lista de música"),
        ("Quit Lectern", "Salir de Lectern"),
        ("Music: on", "Música: sí"),
        ("Music: off", "Música: no"),
        ("Text size: {0} of {1}", "Tamaño del texto: {0} de {1}"),
        ("Smaller", "Menor"),
        ("Larger", "Mayor"),
        ("Theme", "Tema"),
        ("Parchment", "Pergamino"),
        ("Night", "Noche"),
        ("High contrast", "Alto contraste"),
        ("Language", "Idioma"),
        ("Turn speed", "Velocidad de giro"),
        ("{0} of {1} >", "{0} de {1} >"),

        // The footer and the reading panel.
        ("‹ Previous chapter", "‹ Capítulo anterior"),
        ("Menu", "Menú"),
        ("Next chapter ›", "Capítulo siguiente ›"),
        ("The end of the Bible", "El final de la Biblia"),
        ("Read on: next chapter ›", "Seguir: capítulo siguiente ›"),
        ("Read on: next page ›", "Seguir: página siguiente ›"),
        ("Quit Lectern?", "¿Salir de Lectern?"),
        ("Your place and your settings are kept.", "Tu lugar y tus ajustes se guardan."),
        ("No, read on", "No, seguir leyendo"),
        ("Yes, quit", "Sí, salir"),
        ("{0} is not in the {1}.\r\n\r\nChoose another book on the Books tab, or go on to the next book with Next chapter or back to the one before with Previous chapter.",
            "{0} no está en la {1}.\r\n\r\nElige otro libro en la pestaña Libros, o sigue al libro siguiente con Capítulo siguiente o vuelve al anterior con Capítulo anterior."),
        ("The {0} cannot be opened: there is not enough room left on this device to copy it. Free some space, then try again.",
            "No se puede abrir la {0}: no queda sitio en este aparato para copiarla. Libera espacio y vuelve a intentarlo."),
        ("The {0} cannot be opened: Lectern is not allowed to write in its data folder.",
            "No se puede abrir la {0}: Lectern no tiene permiso para escribir en su carpeta de datos."),
        ("The {0} cannot be opened: its copy on this device could not be written.",
            "No se puede abrir la {0}: no se pudo escribir su copia en este aparato."),
        ("The {0} cannot be opened: its file is missing from Lectern's own files. Installing Lectern again should bring it back.",
            "No se puede abrir la {0}: falta su archivo entre los de Lectern. Instalar Lectern de nuevo debería recuperarlo."),
        ("The {0} cannot be opened: its copy on this device is damaged and could not be made again.",
            "No se puede abrir la {0}: su copia en este aparato está dañada y no se pudo rehacer."),
        ("{0} You are still reading the {1}.", "{0} Sigues leyendo la {1}."),

        // The compare row of the translation page.
        ("Compare with", "Comparar con"),
        ("Off", "No"),
        ("{0} is not in the {1}. The panel reads along again at a book it has.", "{0} no está en la {1}. El panel vuelve a leer a la par en un libro que tenga."),

        // What the reader keeps: the Saved tab and the verse card.
        ("Saved", "Guardado"),
        ("Recent", "Recientes"),
        ("All", "Todo"),
        ("No group", "Sin grupo"),
        ("Nothing saved yet. Click a verse on the passage to keep it.", "Nada guardado aún. Haz clic en un versículo del pasaje para guardarlo."),
        ("Nothing in this group.", "Nada en este grupo."),
        ("Nothing read yet.", "Nada leído aún."),
        ("Bookmark", "Marcador"),
        ("Bookmarked", "Marcado"),
        ("Highlight", "Resaltar"),
        ("Highlight: {0}", "Resaltado: {0}"),
        ("yellow", "amarillo"),
        ("green", "verde"),
        ("blue", "azul"),
        ("pink", "rosa"),
        ("Note", "Nota"),
        ("Close", "Cerrar"),
        ("Edit note", "Editar nota"),
        ("Group: {0}", "Grupo: {0}"),
        ("Note on {0}: type it, then Save note.", "Nota sobre {0}: escríbela y luego Guardar nota."),
        ("Save note", "Guardar nota"),
        ("Cancel", "Cancelar"),
        ("Remove", "Quitar"),
        ("Type the note, then Save note.", "Escribe la nota y luego Guardar nota."),
        ("Click another verse to add it.", "Haz clic en otro versículo para añadirlo."),
        ("Your saved verses could not be read; the old file was set aside as {0} and a new one started.",
            "No se pudieron leer tus versículos guardados; el archivo anterior se apartó como {0} y se empezó uno nuevo."),
        ("Your saved verses cannot be kept now: {0}", "Tus versículos guardados no se pueden guardar ahora: {0}"),
        // The Saved tab's rows: "John 3:16 · note: For God so…", "Psalm 23:1 · yellow", "Psalm 1 · 1 Jan 2027" (read then).
        ("{0} · note: {1}", "{0} · nota: {1}"),
        ("{0} · bookmark in {1}", "{0} · marcador en {1}"),
        ("{0} · bookmark", "{0} · marcador"),
        ("{0} · yellow", "{0} · amarillo"),
        ("{0} · green", "{0} · verde"),
        ("{0} · blue", "{0} · azul"),
        ("{0} · pink", "{0} · rosa"),
        ("{0} · {1} {2} {3}", "{0} · {1} {2} {3}"),

        // A place typed in the search that Lectern cannot open, as the search's line says it. Before the counts of
        // verses below, so that "Psalm 23 has 6 verses." is read as a whole, not as a count.
        ("There is no reference: write a book and a chapter, such as John 3 or John 3:16.",
            "No hay ninguna referencia: escribe un libro y un capítulo, como Juan 3 o Juan 3:16."),
        ("\"{0}\" names no book: write one before the numbers, such as John {1}.",
            "«{0}» no nombra ningún libro: escribe uno antes de los números, como Juan {1}."),
        ("{0} is not in the {1}.", "{0} no está en la {1}."),
        ("There is no chapter 0: {0} has 1 chapter.", "No hay capítulo 0: {0} tiene 1 capítulo."),
        ("There is no chapter 0: {0} has {1} chapters.", "No hay capítulo 0: {0} tiene {1} capítulos."),
        ("There is no verse 0: {0} has 1 verse, from verse 1.", "No hay versículo 0: {0} tiene 1 versículo, desde el versículo 1."),
        ("There is no verse 0: {0} has {1} verses, from verse 1.", "No hay versículo 0: {0} tiene {1} versículos, desde el versículo 1."),
        ("{0} has 1 chapter.", "{0} tiene 1 capítulo."),
        ("{0} has {1} chapters.", "{0} tiene {1} capítulos."),
        ("{0} has 1 verse.", "{0} tiene 1 versículo."),
        ("{0} has {1} verses.", "{0} tiene {1} versículos."),
        ("The passage ends before it starts: {0}.", "El pasaje termina antes de empezar: {0}."),
        ("\"{0}\": {1} is more than any chapter or verse.", "«{0}»: {1} es más que cualquier capítulo o versículo."),
        ("No book is called \"{0}\"; did you mean {1}? Search again to open it.",
            "Ningún libro se llama «{0}»; ¿querías decir {1}? Vuelve a buscar para abrirlo."),
        ("A search can be at most {0} characters long; this one has {1}.", "Una búsqueda puede tener como mucho {0} caracteres; esta tiene {1}."),

        // The way back and the search as readers type it.
        ("‹ Back", "‹ Volver"),
        ("‹ Back to {0}", "‹ Volver a {0}"),
        ("Type a word or two, or a place such as John 3 16, then Search.", "Escribe una o dos palabras, o un lugar como Juan 3 16, y luego Buscar."),
        ("{0}–{1} of {2}", "{0}–{1} de {2}"),
        ("1 verse", "1 versículo"),
        ("Opened {0}.", "Abierto: {0}."),
        ("Note on {0}: type it, then Save note.", "Nota sobre {0}: escríbela y luego Guardar nota."),
        ("Type a word to search for.", "Escribe una palabra para buscar."),
        ("There is no word to search for in “{0}”.", "No hay ninguna palabra que buscar en «{0}»."),
        ("A quotation mark is not closed: put one after the last word of the phrase.", "Unas comillas no están cerradas: pon otras después de la última palabra de la frase."),
        ("A pair of brackets has nothing in it.", "Un par de paréntesis no tiene nada dentro."),
        ("A bracket is opened and not closed.", "Un paréntesis está abierto y no se cierra."),
        ("This search would take too long: try fewer words, or less common ones.", "Esta búsqueda tardaría demasiado: prueba con menos palabras, o menos comunes."),
        ("This search cannot be read; try plain words, or put a phrase in quotation marks.", "Esta búsqueda no se puede leer; prueba con palabras sencillas, o pon una frase entre comillas."),

        // The search page and its keyboard.
        ("Type a word or two, then Search.", "Escribe una o dos palabras y luego Buscar."),
        ("Space", "Espacio"),
        ("Back", "Retroceso"),
        ("Up", "Arriba"),
        ("Down", "Abajo"),
        ("No verse has “{0}”.", "Ningún versículo tiene «{0}»."),
        ("1 verse.", "1 versículo."),
        ("{0} verses; the first {1} are listed.", "{0} versículos; se muestran los {1} primeros."),
        ("{0} verses.", "{0} versículos."),

        // The gaze options.
        ("Gaze", "Mirada"),
        ("Look to click: on", "Mirar para pulsar: sí"),
        ("Look to click: off", "Mirar para pulsar: no"),
        ("Look to scroll: on", "Mirar para desplazar: sí"),
        ("Look to scroll: off", "Mirar para desplazar: no"),
        ("Cursor: always shown", "Cursor: siempre visible"),
        ("Cursor: only on things", "Cursor: solo sobre algo"),
        ("Ring fills in (seconds)", "El anillo tarda (segundos)"),

        // The garden, its card and its signs.
        ("The garden", "El jardín"),
        ("Lanterns", "Faroles"),
        ("Graphics detail", "Detalle gráfico"),
        ("Graphics detail: {0} of {1}", "Detalle gráfico: {0} de {1}"),
        ("Release light", "Soltar una luz"),
        ("Welcome to the garden", "Bienvenido al jardín"),
        ("Rest here a while, and read.", "Descansa aquí un rato, y lee."),
        ("Walk by the lake ›", "Pasear junto al lago ›"),
        ("‹ Visit the sample town", "‹ Visitar el pueblo de muestra"),
        ("To the shore ›", "A la orilla ›"),
        ("To the overlook ›", "Al mirador ›"),
        ("‹ Back to the reading place", "‹ Volver al lugar de lectura"),

        // The start, the overlook and the sample town.
        ("Enter now ›", "Entrar ahora ›"),
        ("The garden opens in a few moments.", "El jardín se abre en unos momentos."),
        ("“Your word is a lamp to my feet, and a light for my path.”\nPsalm 119:105", "«Lámpara es á mis pies tu palabra, y lumbrera á mi camino.»\nSalmos 119:105"),
        ("‹ Back to the garden", "‹ Volver al jardín"),
        ("The sample town", "El pueblo de muestra"),
        ("Back to the Sanctuary", "Volver al santuario"),
        ("New car", "Coche nuevo"),
        ("Cars burning out on their own", "Coches que se apagan solos"),
        ("On", "Sí"),
        ("Showcase size", "Tamaño del escaparate"),
        ("Showcase turn", "Giro del escaparate"),
        ("Uh oh!", "¡Uy!"),
        // The frame rate the sample town shows.
        ("{0} FPS", "{0} imágenes/s"),
    ];

    /// <summary>Words that stand inside a pattern's parts: the plans' names and the translations' names.</summary>
    static readonly (string English, string Spanish)[] Parts =
    [
        ("New Testament", "Nuevo Testamento"),
        ("Torah", "Torá"),
        ("Genesis", "Génesis"),
        ("Prison Epistles", "Cartas de la prisión"),
        ("Gospel of John", "Evangelio de Juan"),
        ("Romans", "Romanos"),
        ("World English Bible", "Biblia World English"),
        ("King James Version", "Versión King James"),
        ("Reina-Valera 1909", "Reina-Valera 1909"),
        ("no group", "sin grupo"),
        ("Morning", "Mañana"),
        ("Study", "Estudio"),
        // The months of a day read, as the Saved tab's rows give it.
        ("Jan", "ene"), ("Feb", "feb"), ("Mar", "mar"), ("Apr", "abr"), ("May", "may"), ("Jun", "jun"),
        ("Jul", "jul"), ("Aug", "ago"), ("Sep", "sept"), ("Oct", "oct"), ("Nov", "nov"), ("Dec", "dic"),
    ];

    sealed class Side
    {
        public readonly Dictionary<string, string> Whole = new(StringComparer.Ordinal);
        public readonly Dictionary<string, string> Part = new(StringComparer.Ordinal);
        public readonly List<Pattern> Patterns = [];
    }

    /// <summary>
    /// A text with blanks and what it turns into: its fixed pieces with a blank of at least one character between
    /// each, matched the way a lazy pattern anchored at both ends would be (each blank as short as lets the rest
    /// match). Matched by hand, as building a pattern engine's program for the few texts tried at the start cost the
    /// first frame most of a millisecond.
    /// </summary>
    sealed class Pattern(string text, string into)
    {
        /// <summary>A text's fixed pieces, one more than its blanks, and the number written in each blank.</summary>
        public sealed record Pieces(string[] Fixed, int[] Slots);

        // Its fixed start and end, to pass over most labels cheaply; its pieces once a label has both. Made once,
        // whole, so that two readers of the table at once see either none or all of them.
        readonly string _start = text[..text.IndexOf('{')];
        readonly string _end = text[(text.LastIndexOf('}') + 1)..];
        Pieces? _pieces;
        Pieces? _into;

        public string Into { get; } = into;
        public Pieces IntoPieces => _into ??= Split(Into);

        /// <summary>The text's pieces around its "{N}" blanks, and each blank's N.</summary>
        public static Pieces Split(string text)
        {
            var pieces = new List<string>();
            var slots = new List<int>();
            int at = 0;
            for (int i = 0; i + 2 < text.Length; i++)
            {
                if (text[i] != '{' || !char.IsAsciiDigit(text[i + 1]) || text[i + 2] != '}') continue;
                pieces.Add(text[at..i]);
                slots.Add(text[i + 1] - '0');
                at = i + 3;
                i += 2;
            }
            pieces.Add(text[at..]);
            return new([.. pieces], [.. slots]);
        }

        /// <summary>What fills each numbered blank (by its number) when the candidate is the text; null when it is not.</summary>
        public string[]? Try(string candidate)
        {
            if (candidate.Length < _start.Length + _end.Length + 1
                || !candidate.StartsWith(_start, StringComparison.Ordinal) || !candidate.EndsWith(_end, StringComparison.Ordinal)) return null;
            var p = _pieces ??= Split(text);
            string first = p.Fixed[0], last = p.Fixed[^1];
            if (candidate.Length < first.Length + last.Length + p.Slots.Length
                || !candidate.StartsWith(first, StringComparison.Ordinal) || !candidate.EndsWith(last, StringComparison.Ordinal)) return null;
            var spans = new (int Start, int Length)[p.Slots.Length];
            if (!Match(p, candidate, first.Length, 0, spans)) return null;
            var parts = new string[10];
            for (int i = 0; i < p.Slots.Length; i++) parts[p.Slots[i]] = candidate.Substring(spans[i].Start, spans[i].Length);
            return parts;
        }

        // Blank number `blank` starts at `at`: the shortest filling after which the rest matches.
        static bool Match(Pieces p, string candidate, int at, int blank, (int Start, int Length)[] spans)
        {
            var next = p.Fixed[blank + 1];
            if (blank == p.Slots.Length - 1)
            {
                // The last blank runs to the fixed end.
                int length = candidate.Length - next.Length - at;
                if (length < 1) return false;
                spans[blank] = (at, length);
                return true;
            }
            for (int from = at + 1; from + next.Length <= candidate.Length; from++)
            {
                int found = candidate.IndexOf(next, from, StringComparison.Ordinal);
                if (found < 0) return false;
                spans[blank] = (at, found - at);
                if (Match(p, candidate, found + next.Length, blank + 1, spans)) return true;
                from = found;
            }
            return false;
        }
    }

    /// <summary>For each language, what turns a text into it: from the other language's texts.</summary>
    static readonly Dictionary<InterfaceLanguage, Side> Into = Build();

    static Dictionary<InterfaceLanguage, Side> Build()
    {
        var toSpanish = new Side();
        var toEnglish = new Side();
        foreach (var (en, es) in Pairs)
        {
            if (IsPattern(en))
            {
                toSpanish.Patterns.Add(new Pattern(en, es));
                toEnglish.Patterns.Add(new Pattern(es, en));
            }
            else
            {
                toSpanish.Whole.TryAdd(en, es);
                toEnglish.Whole.TryAdd(es, en);
            }
        }
        foreach (var (en, es) in Parts)
        {
            toSpanish.Part.TryAdd(en, es);
            toEnglish.Part.TryAdd(es, en);
        }
        return new() { [InterfaceLanguage.Spanish] = toSpanish, [InterfaceLanguage.English] = toEnglish };
    }

    static bool IsPattern(string text) => text.Contains("{0}", StringComparison.Ordinal);

    /// <summary>Every pair of the table, for the tests and the documentation.</summary>
    public static IReadOnlyList<(string English, string Spanish)> All => Pairs;

    /// <summary>The parts' pairs.</summary>
    public static IReadOnlyList<(string English, string Spanish)> AllParts => Parts;

    /// <summary>The language a stored "Reader.Language" value names; an unknown value is English.</summary>
    public static InterfaceLanguage LanguageOf(int stored) => stored == (int)InterfaceLanguage.Spanish ? InterfaceLanguage.Spanish : InterfaceLanguage.English;

    /// <summary>What <paramref name="text"/> reads in <paramref name="language"/>; a text the table does not hold stays as it is.</summary>
    public static string In(InterfaceLanguage language, string text) => In(language, text, depth: 0);

    /// <summary>Texts longer than this are a passage, not the interface's: they are left as they are.</summary>
    public const int LongestText = 1000;

    static string In(InterfaceLanguage language, string text, int depth)
    {
        if (text.Length == 0 || text.Length > LongestText) return text;
        var side = Into[language];
        if (side.Whole.TryGetValue(text, out var whole)) return whole;
        foreach (var pattern in side.Patterns)
        {
            if (pattern.Try(text) is not { } parts) continue;
            var into = pattern.IntoPieces;
            var b = new StringBuilder(into.Fixed[0]);
            for (int i = 0; i < into.Slots.Length; i++)
            {
                var part = parts[into.Slots[i]] ?? "";
                // A part may be a message of its own ("{0} You are still reading the {1}."), once deep.
                b.Append(side.Part.TryGetValue(part, out var said) ? said : depth == 0 ? In(language, part, depth + 1) : side.Whole.GetValueOrDefault(part, part));
                b.Append(into.Fixed[i + 1]);
            }
            return b.ToString();
        }
        return text;
    }

    /// <summary>A pattern of the table filled in, in English: what code hands a label, for the translator to put in the reader's language.</summary>
    public static string Fill(string pattern, params object[] parts) => string.Format(CultureInfo.InvariantCulture, pattern, parts);
}
