/*
 * Builds the JSON list of translated titles and bodies for an announcement, looked up by its id.
 * Two static tables work together by position: one holds the language numbers, the other holds
 * each item's texts in that same order, and For walks both side by side. An id without an entry in
 * the table yields a single English entry made from the caller's own words. Nothing here reads or
 * writes a document; the tables are only read after start-up, and each call builds a new array
 * that the caller may change or attach elsewhere.
 */
using System.Text.Json.Nodes;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// The words of the announcements the world starts with, in every language the game ships: one entry per language
/// (by the game's language number), so the announcements dialog shows the player's own and falls back to English.
/// </summary>
public static class NewsContent
{
    /// <summary>
    /// Labels the single entry made for an id without translations. The language table repeats this
    /// number as a literal in its first place, so a change here has to be made there too, or the
    /// two paths would label English differently.
    /// </summary>
    public const int ENGLISH = 10;

    // Language numbers: Arabic 1, Czech 7, English 10, French 14, German 15, Italian 21, Japanese 22, Korean 23,
    // Polish 27, Portuguese (Brazil) 28, Romanian 29, Russian 30, Spanish 34.
    private static readonly int[] s_Languages = { 10, 1, 7, 14, 15, 21, 22, 23, 27, 28, 29, 30, 34 };

    /// <summary>
    /// Each item's texts must stand in the order of s_Languages, since nothing but the position
    /// ties a text to its language: the fourth pair, at index 3, goes out under number 14 and so
    /// has to be the French one. A language added or moved in one place needs the same change in
    /// the number table and in each item. Keys are set through the indexer, so a repeated key would
    /// silently replace the earlier texts instead of throwing.
    /// </summary>
    private static readonly Dictionary<string, (string Title, string Body)[]> s_Texts = new()
    {
        ["welcome"] = new[]
        {
            ("Welcome to the paddock", "Join a team, roll your laps and race for the championship."),
            ("مرحبًا بك في الحظيرة", "انضم إلى فريق، وارمِ في لفاتك، وتسابق على البطولة."),
            ("Vítejte v depu", "Přidejte se k týmu, házejte ve svých kolech a bojujte o šampionát."),
            ("Bienvenue dans le paddock", "Rejoins une équipe, lance tes tours et cours pour le championnat."),
            ("Willkommen im Fahrerlager", "Tritt einem Team bei, würfle deine Runden und fahre um die Meisterschaft."),
            ("Benvenuto nel paddock", "Unisciti a una squadra, lancia i tuoi giri e corri per il campionato."),
            ("パドックへようこそ", "チームに参加し、自分の周回でロールして、チャンピオンシップを目指そう。"),
            ("패독에 오신 것을 환영합니다", "팀에 합류해 랩을 굴리고 챔피언십을 향해 달리세요."),
            ("Witaj w padoku", "Dołącz do zespołu, rzucaj na swoich okrążeniach i walcz o mistrzostwo."),
            ("Bem-vindo ao paddock", "Entre em uma equipe, role suas voltas e dispute o campeonato."),
            ("Bun venit în padoc", "Alătură-te unei echipe, aruncă în turele tale și luptă pentru campionat."),
            ("Добро пожаловать в паддок", "Вступите в команду, бросайте на своих кругах и боритесь за чемпионство."),
            ("Bienvenido al paddock", "Únete a un equipo, tira en tus vueltas y corre por el campeonato."),
        },
        [SharedDocuments.WELCOME_GIFT_NEWS_ID] = new[]
        {
            ("A gift from the team", "Claim your welcome bonus of hard currency."),
            ("هدية من الفريق", "استلم مكافأة الترحيب من العملة."),
            ("Dárek od týmu", "Vyzvedněte si uvítací bonus v tvrdé měně."),
            ("Un cadeau de l'équipe", "Récupère ton bonus de bienvenue en monnaie premium."),
            ("Ein Geschenk vom Team", "Hol dir deinen Willkommensbonus an Premiumwährung."),
            ("Un regalo dalla squadra", "Riscuoti il tuo bonus di benvenuto in valuta premium."),
            ("チームからのプレゼント", "ウェルカムボーナスのプレミアム通貨を受け取ろう。"),
            ("팀의 선물", "환영 보너스 프리미엄 재화를 받으세요."),
            ("Prezent od zespołu", "Odbierz powitalny bonus w walucie premium."),
            ("Um presente da equipe", "Resgate seu bônus de boas-vindas em moeda premium."),
            ("Un cadou de la echipă", "Revendică bonusul de bun venit în monedă premium."),
            ("Подарок от команды", "Заберите приветственный бонус в премиальной валюте."),
            ("Un regalo del equipo", "Reclama tu bono de bienvenida en moneda premium."),
        },
        ["server-notice"] = new[]
        {
            ("Local server", "This world runs on your own machine; its clock drives every race."),
            ("خادم محلي", "يعمل هذا العالم على جهازك؛ وساعته تقود كل سباق."),
            ("Místní server", "Tento svět běží na vašem počítači; jeho hodiny řídí každý závod."),
            ("Serveur local", "Ce monde tourne sur ta propre machine ; son horloge mène chaque course."),
            ("Lokaler Server", "Diese Welt läuft auf deinem eigenen Rechner; ihre Uhr bestimmt jedes Rennen."),
            ("Server locale", "Questo mondo gira sul tuo computer; il suo orologio guida ogni gara."),
            ("ローカルサーバー", "この世界はあなたのマシンで動いています。その時計がすべてのレースを動かします。"),
            ("로컬 서버", "이 세계는 여러분의 컴퓨터에서 돌아가며, 그 시계가 모든 레이스를 움직입니다."),
            ("Serwer lokalny", "Ten świat działa na twoim komputerze; jego zegar napędza każdy wyścig."),
            ("Servidor local", "Este mundo roda na sua própria máquina; o relógio dele comanda cada corrida."),
            ("Server local", "Această lume rulează pe propriul tău calculator; ceasul ei conduce fiecare cursă."),
            ("Локальный сервер", "Этот мир работает на вашем компьютере; его часы управляют каждой гонкой."),
            ("Servidor local", "Este mundo funciona en tu propio equipo; su reloj marca cada carrera."),
        },
        ["weekly-reminder"] = new[]
        {
            ("A new race week", "The season's first races are open: roll your laps before they lock."),
            ("أسبوع سباقات جديد", "أول سباقات الموسم مفتوحة: ارمِ في لفاتك قبل أن تُقفل."),
            ("Nový závodní týden", "První závody sezóny jsou otevřené: házejte ve svých kolech, než se uzamknou."),
            ("Une nouvelle semaine de course", "Les premières courses de la saison sont ouvertes : lance tes tours avant qu'ils se verrouillent."),
            ("Eine neue Rennwoche", "Die ersten Rennen der Saison sind offen: Würfle deine Runden, bevor sie gesperrt werden."),
            ("Una nuova settimana di gare", "Le prime gare della stagione sono aperte: lancia i tuoi giri prima che si blocchino."),
            ("新しいレースウィーク", "シーズン最初のレースが開いています。ロックされる前に周回でロールしよう。"),
            ("새로운 레이스 주간", "시즌 첫 레이스가 열렸습니다. 잠기기 전에 랩을 굴리세요."),
            ("Nowy tydzień wyścigów", "Pierwsze wyścigi sezonu są otwarte: rzucaj na okrążeniach, zanim się zablokują."),
            ("Uma nova semana de corridas", "As primeiras corridas da temporada estão abertas: role suas voltas antes que travem."),
            ("O nouă săptămână de curse", "Primele curse ale sezonului sunt deschise: aruncă în ture înainte să se blocheze."),
            ("Новая гоночная неделя", "Первые гонки сезона открыты: бросайте на своих кругах, пока они не закрылись."),
            ("Una nueva semana de carreras", "Las primeras carreras de la temporada están abiertas: tira en tus vueltas antes de que se cierren."),
        },
    };

    /// <summary>An item's texts in every language; an item without its own translations keeps the English given.</summary>
    public static JsonArray For(string id, string englishTitle, string englishBody)
    {
        // The match is exact and case-sensitive. When the id is found, the English title and body
        // passed in are ignored and the table's own English is used, so rewording a known item
        // means editing the table.
        if (!s_Texts.TryGetValue(id, out var texts))
            return new JsonArray(Entry(ENGLISH, englishTitle, englishBody));
        // A JSON node can have only one parent, so the array and its entries are built anew for
        // each call; a shared, cached array could not be placed in a second document.
        var content = new JsonArray();
        // Stops at the shorter of the two tables. With 13 language numbers, an item holding only
        // 12 texts would lose its last language, 34, without an error, and a fourteenth text would
        // never be sent.
        for (int i = 0; i < s_Languages.Length && i < texts.Length; i++)
            content.Add(Entry(s_Languages[i], texts[i].Title, texts[i].Body));
        // English comes first, as it does in the table, and the rest follow in table order rather
        // than by language number.
        return content;
    }

    /// <summary>
    /// The ids For has translations for; any other id gets the one-entry English answer.
    /// </summary>
    public static IReadOnlyCollection<string> Items => s_Texts.Keys;

    /// <summary>
    /// Counts the language numbers, not the texts of any item. It equals the length of what For
    /// returns only for a listed id whose texts are complete; an unlisted id gives 1.
    /// </summary>
    public static int LanguageCount => s_Languages.Length;

    /// <summary>
    /// Makes a new object each time, for the same one-parent reason. The three property names are
    /// part of the stored JSON, so renaming one changes what readers of the announcement find.
    /// </summary>
    private static JsonObject Entry(int language, string title, string body) => new() { ["Language"] = language, ["Title"] = title, ["Body"] = body };
}
