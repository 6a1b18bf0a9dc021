/*
 * Holds a fixed table of Korean and English wordings and turns keys, numbers, times and codes into
 * text for one reader. For picks the language once per request and hands the same instance to
 * later callers in that request; the indexer then picks that side of an entry. Format, Role and
 * Action go through the indexer, while Number and Grams depend on Culture alone. Dates and times
 * print in one fixed form in both languages. An unknown key yields the key itself, not an error.
 */
using System.Globalization;

namespace SeaSweep.Server.Operators;

/// <summary>The console's words in Korean and English; the operator's choice is kept in a cookie.</summary>
internal sealed class ConsoleText
{
    /// <summary>
    /// For takes only the exact values "ko" and "en" from this cookie, the same two that Code
    /// returns. Renaming it would orphan choices already stored in browsers, which would fall back
    /// to Accept-Language.
    /// </summary>
    public const string LanguageCookie = "seasweep_console_lang";

    /// <summary>
    /// Filled once when the type is initialised and only read afterwards, so concurrent requests
    /// share it without a lock. Keys match by exact case, and a key entered twice compiles and
    /// keeps the later pair. A placeholder number names the same argument in both languages, though
    /// the order may differ: "overview.world-goal" takes the goal as {0} and the amount reached as
    /// {1}, which English prints first. Role and Action build their keys from the prefixes "role."
    /// and "action.", so those must stay.
    /// </summary>
    private static readonly Dictionary<string, (string Ko, string En)> Words = new(StringComparer.Ordinal)
    {
        ["console"] = ("씨스윕 운영 콘솔", "SeaSweep Console"),
        ["skip"] = ("본문으로 건너뛰기", "Skip to content"),
        ["nav"] = ("콘솔 메뉴", "Console menu"),
        ["nav.overview"] = ("한눈에 보기", "Overview"),
        ["nav.news"] = ("소식", "News"),
        ["nav.players"] = ("플레이어", "Players"),
        ["nav.audit"] = ("감사 기록", "Audit log"),
        ["nav.health"] = ("서버 상태", "Health"),
        ["language"] = ("언어", "Language"),
        ["signed-in-as"] = ("로그인: {0}", "Signed in as {0}"),
        ["role.viewer"] = ("열람자", "Viewer"),
        ["role.editor"] = ("편집자", "Editor"),
        ["sign-out"] = ("로그아웃", "Sign out"),
        ["sign-in"] = ("로그인", "Sign in"),
        ["sign-in.lead"] = ("운영자 계정으로 로그인하세요.", "Sign in with your operator account."),
        ["sign-in.name"] = ("운영자 이름", "Operator name"),
        ["sign-in.password"] = ("비밀번호", "Password"),
        ["sign-in.wrong"] = ("이름 또는 비밀번호가 맞지 않습니다.", "The name or the password is wrong."),
        ["sign-in.throttled"] = ("시도가 너무 많습니다. 잠시 후 다시 시도하세요.", "Too many attempts. Try again in a minute."),
        ["sign-in.help"] = ("계정은 서버에서 'operator add' 명령으로 만듭니다.", "Accounts are made on the server with the 'operator add' command."),
        ["refused.title"] = ("편집 권한이 없습니다", "You cannot make changes"),
        ["refused.text"] = ("열람자 계정은 콘솔을 볼 수만 있습니다. 변경은 편집자 계정으로 하세요.", "A viewer account can look at the console only. Make changes with an editor account."),
        ["back"] = ("돌아가기", "Go back"),
        ["not-found"] = ("찾을 수 없습니다.", "Not found."),

        ["overview.title"] = ("한눈에 보기", "The world at a glance"),
        ["overview.players"] = ("플레이어", "Players"),
        ["overview.active-today"] = ("오늘 활동", "Active today"),
        ["overview.active-week"] = ("이번 주 활동", "Active this week"),
        ["overview.today-trash"] = ("오늘 모은 쓰레기", "Trash cleaned today"),
        ["overview.world"] = ("세계 누적", "World total"),
        ["overview.world-goal"] = ("목표 {0} 중 {1}", "{1} of the {0} goal"),
        ["overview.chart"] = ("최근 30일", "The last 30 days"),
        ["overview.chart-label"] = ("최근 30일 동안 날마다 모은 쓰레기. 가장 많은 날 {0}, 합계 {1}.", "Trash cleaned each day over the last 30 days. Busiest day {0}, in all {1}."),
        ["overview.ranking"] = ("랭킹 상위 50", "Ranking, top 50"),
        ["overview.utc"] = ("오늘은 {0} (UTC)입니다. 날짜는 모두 UTC 기준입니다.", "Today is {0} (UTC); every day here is a UTC day."),
        ["rank"] = ("순위", "Rank"),
        ["nickname"] = ("닉네임", "Nickname"),
        ["number"] = ("번호", "Number"),
        ["total"] = ("누적", "Total"),
        ["no-nickname"] = ("(닉네임 없음)", "(no nickname)"),
        ["empty.ranking"] = ("아직 랭킹에 든 플레이어가 없습니다.", "Nobody is ranked yet."),

        ["news.title"] = ("소식", "News"),
        ["news.lead"] = ("게임의 우편함과 통계 화면에 보이는 기사입니다. 바꾼 내용은 게임이 다음에 불러올 때 보입니다.", "The articles the game shows in its mailbox and on the statistics page. A change shows at the game's next fetch."),
        ["news.write"] = ("새 기사 쓰기", "Write an article"),
        ["news.edit"] = ("기사 고치기", "Edit the article"),
        ["news.new"] = ("새 기사", "New article"),
        ["news.state"] = ("상태", "State"),
        ["news.state.live"] = ("게시 중", "Live"),
        ["news.state.scheduled"] = ("예약됨", "Scheduled"),
        ["news.state.retired"] = ("내림", "Retired"),
        ["news.seed"] = ("설정 기본값", "From the settings"),
        ["news.language"] = ("언어", "Language"),
        ["news.author"] = ("글쓴이", "Author"),
        ["news.headline"] = ("제목", "Title"),
        ["news.text"] = ("본문", "Text"),
        ["news.thumbnail"] = ("썸네일 주소", "Thumbnail URL"),
        ["news.thumbnail.help"] = ("http(s) 주소, 서버의 그림({0}) 또는 비워 두기", "An http(s) address, one of the server's pictures ({0}), or empty"),
        ["news.other-language"] = ("{0} 기사로도 쓰기", "Write it in {0} too"),
        ["news.link"] = ("기사 링크", "Page link"),
        ["news.link.help"] = ("비워 두면 서버의 기사 페이지", "Empty: the server's own article page"),
        ["news.published"] = ("게시 시각 (UTC)", "Publication time (UTC)"),
        ["news.published.help"] = ("앞으로의 시각이면 그때 게시됩니다.", "A time ahead schedules it."),
        ["news.preview"] = ("미리 보기", "Preview"),
        ["news.save"] = ("저장", "Save"),
        ["news.saved"] = ("저장했습니다.", "Saved."),
        ["news.retire"] = ("기사 내리기", "Retire"),
        ["news.restore"] = ("다시 게시", "Publish again"),
        ["news.retire.confirm"] = ("이 기사를 내릴까요? 게임에서 더 이상 보이지 않습니다.", "Retire this article? The game stops showing it."),
        ["news.restore.confirm"] = ("이 기사를 다시 게시할까요?", "Publish this article again?"),
        ["news.mailbox"] = ("우편함", "Mailbox"),
        ["news.statistics"] = ("통계 화면", "Statistics page"),
        ["news.empty"] = ("기사가 없습니다.", "There are no articles."),
        ["news.date"] = ("게시", "Published"),
        ["lang.0"] = ("한국어", "Korean"),
        ["lang.1"] = ("영어", "English"),
        ["edit"] = ("고치기", "Edit"),
        ["cancel"] = ("취소", "Cancel"),
        ["confirm"] = ("확인하고 실행", "Confirm"),
        ["error.required"] = ("{0}: 꼭 적어야 합니다.", "{0}: required."),
        ["error.too-long"] = ("{0}: {1}자까지 적을 수 있습니다.", "{0}: at most {1} characters."),
        ["error.url"] = ("{0}: http 또는 https 주소여야 합니다.", "{0}: must be an http or https address."),
        ["error.time"] = ("{0}: 날짜와 시각이 올바르지 않습니다.", "{0}: not a valid date and time."),
        ["error.control"] = ("{0}: 제어 문자는 쓸 수 없습니다.", "{0}: control characters are not allowed."),

        ["players.title"] = ("플레이어", "Players"),
        ["players.search"] = ("닉네임 또는 번호", "Nickname or number"),
        ["players.find"] = ("찾기", "Find"),
        ["players.none"] = ("찾는 플레이어가 없습니다.", "No player matches."),
        ["players.hint"] = ("닉네임 일부나 플레이어 번호로 찾습니다.", "Search by part of a nickname or by a player number."),
        ["players.last-seen"] = ("마지막 접속", "Last seen"),
        ["players.hidden"] = ("랭킹에서 숨김", "Hidden from the ranking"),
        ["player.title"] = ("플레이어 {0}", "Player {0}"),
        ["player.record"] = ("기록", "Record"),
        ["player.cycle"] = ("사이클", "Cycle"),
        ["player.debris"] = ("잔해", "Debris"),
        ["player.started"] = ("시작", "Started"),
        ["player.connected"] = ("마지막 로그인", "Last sign-in"),
        ["player.changed"] = ("마지막 기록 변경", "Last record change"),
        ["player.language"] = ("언어", "Language"),
        ["player.tutorial"] = ("튜토리얼", "Tutorial"),
        ["player.done"] = ("마침", "Done"),
        ["player.not-done"] = ("안 마침", "Not done"),
        ["player.equipment"] = ("장착", "Equipped"),
        ["player.days"] = ("날짜별 기록", "Days"),
        ["player.day"] = ("날짜 (UTC)", "Day (UTC)"),
        ["player.amount"] = ("양", "Amount"),
        ["player.items"] = ("아이템", "Items"),
        ["player.item"] = ("코드", "Code"),
        ["player.count"] = ("개수", "Count"),
        ["player.acquired"] = ("얻은 때", "Acquired"),
        ["player.book"] = ("도감", "Collection book"),
        ["player.missions"] = ("미션", "Missions"),
        ["player.none"] = ("없음", "None"),
        ["player.actions"] = ("조치", "Actions"),
        ["player.rename"] = ("닉네임 바꾸기", "Rename the nickname"),
        ["player.rename.help"] = ("부적절한 닉네임을 중립적인 이름 '{0}'(으)로 바꿉니다. 플레이어는 설정에서 다시 고를 수 있습니다.", "Replaces an offending nickname with the neutral '{0}'. The player can choose again in the settings."),
        ["player.rename.confirm"] = ("닉네임 '{0}'을(를) '{1}'(으)로 바꿀까요?", "Rename '{0}' to '{1}'?"),
        ["player.rename.failed"] = ("중립적인 이름을 찾지 못했습니다. 다시 시도하세요.", "No free neutral name was found. Try again."),
        ["player.hide"] = ("랭킹에서 숨기기", "Hide from the ranking"),
        ["player.hide.reason"] = ("이유", "Reason"),
        ["player.hide.confirm"] = ("이 플레이어를 랭킹에서 숨길까요? 이유: {0}", "Hide this player from the ranking? Reason: {0}"),
        ["player.hidden-since"] = ("{1}부터 랭킹에서 숨김 ({2}): {0}", "Hidden from the ranking since {1} by {2}: {0}"),
        ["player.unhide"] = ("랭킹에 다시 보이기", "Show in the ranking again"),
        ["player.unhide.confirm"] = ("이 플레이어를 랭킹에 다시 보일까요?", "Show this player in the ranking again?"),
        ["player.take-back"] = ("이 날 되돌리기", "Take back this day"),
        ["player.take-back.confirm"] = ("{0}의 {1}을(를) 되돌릴까요? 플레이어 누적과 세계 누적에서도 빠집니다.", "Take back {1} of {0}? It comes off the player's total and the world total too."),
        ["player.done.rename"] = ("닉네임을 바꿨습니다.", "The nickname was changed."),
        ["player.done.hide"] = ("랭킹에서 숨겼습니다.", "The player is hidden from the ranking."),
        ["player.done.unhide"] = ("랭킹에 다시 보입니다.", "The player shows in the ranking again."),
        ["player.done.take-back"] = ("그날의 기록을 되돌렸습니다.", "The day was taken back."),
        ["player.nothing"] = ("바뀐 것이 없습니다 (이미 처리되었을 수 있습니다).", "Nothing changed (it may have been done already)."),
        ["player.confirm.title"] = ("확인", "Please confirm"),

        ["audit.title"] = ("감사 기록", "Audit log"),
        ["audit.lead"] = ("운영자가 한 모든 변경이 남습니다.", "Every change an operator makes is recorded here."),
        ["audit.when"] = ("시각 (UTC)", "When (UTC)"),
        ["audit.who"] = ("누가", "Who"),
        ["audit.what"] = ("무엇을", "What"),
        ["audit.target"] = ("대상", "Target"),
        ["audit.before"] = ("전", "Before"),
        ["audit.after"] = ("후", "After"),
        ["audit.empty"] = ("아직 기록이 없습니다.", "Nothing recorded yet."),
        ["audit.newer"] = ("최근 기록", "Newer"),
        ["audit.older"] = ("이전 기록", "Older"),
        ["audit.page"] = ("쪽 {0} / {1}", "Page {0} of {1}"),
        ["action.operator.add"] = ("운영자 추가", "Operator added"),
        ["action.operator.sign-in"] = ("로그인", "Signed in"),
        ["action.article.create"] = ("기사 작성", "Article written"),
        ["action.article.edit"] = ("기사 수정", "Article edited"),
        ["action.article.retire"] = ("기사 내림", "Article retired"),
        ["action.article.restore"] = ("기사 다시 게시", "Article published again"),
        ["action.player.rename"] = ("닉네임 변경", "Nickname renamed"),
        ["action.player.hide"] = ("랭킹에서 숨김", "Hidden from the ranking"),
        ["action.player.unhide"] = ("랭킹에 다시 보임", "Shown in the ranking again"),
        ["action.player.take-back-day"] = ("하루 기록 되돌림", "Day taken back"),

        ["health.title"] = ("서버 상태", "Health"),
        ["health.lead"] = ("이 서버 인스턴스의 측정값입니다. 5초마다 새로 고칩니다.", "This server instance's own figures, refreshed every 5 seconds."),
        ["health.updated"] = ("{0} UTC에 갱신", "Updated {0} UTC"),
        ["health.database"] = ("데이터베이스", "Database"),
        ["health.ok"] = ("정상", "OK"),
        ["health.down"] = ("응답 없음", "Not answering"),
        ["health.ping"] = ("응답 {0} ms", "Answered in {0} ms"),
        ["health.batches"] = ("쓰기 묶음", "Write batches"),
        ["health.batches.detail"] = ("묶음 {0}개, 평균 {1}건", "{0} batches, {1} writes each on average"),
        ["health.pool"] = ("연결 사용", "Connections in use"),
        ["health.pool.detail"] = ("{0} / 최대 {1}", "{0} of at most {1}"),
        ["health.pool.unbounded"] = ("{0} (드라이버 제한 없음)", "{0} (not bounded by the driver)"),
        ["health.requests"] = ("요청", "Requests"),
        ["health.rate"] = ("초당 {0}", "{0} a second"),
        ["health.errors"] = ("오류", "Errors"),
        ["health.errors.detail"] = ("클라이언트 {0}, 서버 {1}", "{0} client, {1} server"),
        ["health.routes"] = ("경로별 요청", "Requests by route"),
        ["health.route"] = ("경로", "Route"),
        ["health.count"] = ("요청 수", "Requests"),
        ["health.mean"] = ("평균 시간", "Mean time"),
        ["health.since"] = ("서버 시작 이후 합계", "Totals since the server started"),
    };

    /// <summary>
    /// The language is fixed for the life of the instance. Calling this directly skips the cookie,
    /// the header and the per-request cache that For uses.
    /// </summary>
    public ConsoleText(bool korean) => Korean = korean;

    public bool Korean { get; }

    /// <summary>
    /// Gives exactly the strings that For recognises in the cookie, so a value written from here
    /// reads back as the same language.
    /// </summary>
    public string Code => Korean ? "ko" : "en";

    public CultureInfo Culture => Korean ? Ko : En;

    /// <summary>
    /// GetCultureInfo returns a cached, read-only instance, so both cultures can be shared by
    /// concurrent requests and no caller can alter their formats.
    /// </summary>
    private static readonly CultureInfo Ko = CultureInfo.GetCultureInfo("ko-KR");
    private static readonly CultureInfo En = CultureInfo.GetCultureInfo("en-GB");

    /// <summary>
    /// TryGetValue keeps a page rendering when a key is absent, where the dictionary's own indexer
    /// would throw. For "back" the result is "돌아가기" in Korean and "Go back" in English.
    /// Placeholders such as {0} come back unfilled, so entries that have them need Format.
    /// </summary>
    public string this[string key] => Words.TryGetValue(key, out var w) ? (Korean ? w.Ko : w.En) : key;

    /// <summary>
    /// Arguments go in by placeholder number, not in the order they are read. For
    /// "player.hidden-since" that means the reason, the time, then the operator. Too few arguments
    /// throw a FormatException; extra ones are ignored. Plain numbers get no thousands separators
    /// here, so pass them through Number or Grams first. With an unknown key, the key itself serves
    /// as the format string.
    /// </summary>
    public string Format(string key, params object?[] args) => string.Format(Culture, this[key], args);

    /// <summary>
    /// The 0 in the pattern forces at least one digit, so zero prints "0" and not an empty string.
    /// 1234567 prints as "1,234,567".
    /// </summary>
    public string Number(long n) => n.ToString("#,0", Culture);

    /// <summary>
    /// Keeps whole grams at any size, so 1500 becomes "1,500 g"; the chart's axis has its own
    /// method that shortens to kg and t.
    /// </summary>
    public string Grams(long n) => n.ToString("#,0", Culture) + " g";

    /// <summary>
    /// Prints the value as given without converting it, so the caller must pass UTC; a local time
    /// would appear unchanged under a UTC heading. Seconds are cut off, not rounded: 14:05:59
    /// prints as 14:05. The invariant culture fixes the separators and the Gregorian calendar.
    /// </summary>
    public string Time(DateTime utc) => utc.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    /// <summary>
    /// Moves the value to UTC before printing, so 09:00 at offset +09:00 prints as 00:00 of the
    /// same date.
    /// </summary>
    public string Time(DateTimeOffset at) => Time(at.UtcDateTime);

    /// <summary>
    /// The invariant culture makes the day read the same in both languages, and year-first text
    /// sorts in date order.
    /// </summary>
    public string Day(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// Resolves "viewer" to the entry "role.viewer". A role without an entry shows with its prefix,
    /// because the indexer returns the key it was asked for.
    /// </summary>
    public string Role(string role) => this["role." + role];

    /// <summary>
    /// Checks the table first so that an action without an entry shows its bare code, not the
    /// prefixed key the indexer would return. A new kind of action is therefore readable before it
    /// has wording.
    /// </summary>
    public string Action(string action) => Words.ContainsKey("action." + action) ? this["action." + action] : action;

    /// <summary>The language of this request: the operator's choice, else the browser's first, else English.</summary>
    public static ConsoleText For(HttpContext ctx)
    {
        // The instance is cached in Items under its own type, so the first call decides the
        // language for the rest of the request. A language cookie set on the response has no
        // effect until the next request.
        if (ctx.Items[typeof(ConsoleText)] is ConsoleText cached) return cached;
        string? chosen = ctx.Request.Cookies[LanguageCookie];
        // Only an exact "ko" or "en" in the cookie settles it; a missing or other value falls
        // through to the browser. The header is tested by its beginning alone, so the first listed
        // language counts and q-weights are not read: "ko-KR,ko;q=0.9,en;q=0.8" gives Korean,
        // "en-US,ko;q=0.9" English. A missing header becomes an empty string and gives English.
        bool korean = chosen is "ko" || (chosen is not "en" && ctx.Request.Headers.AcceptLanguage.ToString().StartsWith("ko", StringComparison.OrdinalIgnoreCase));
        var text = new ConsoleText(korean);
        ctx.Items[typeof(ConsoleText)] = text;
        return text;
    }
}
