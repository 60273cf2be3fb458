using Reactive.Diagnostics;

namespace Zeq.Quarn.Sample;

/// <summary>
/// The line groups the Zeq test screen prints for a result. Values print in the current culture (dates in its
/// general form); an absent value prints nothing after its label.
/// </summary>
static class ResultLines
{
    public enum HeaderForm { Long, Short, ShortNoIndex }

    public static void Header<T>(DiagnosticLogger log, RestApiResult<T> r, HeaderForm form)
    {
        log.Log("Http Status Code: " + r.statusCode);
        log.Log((form == HeaderForm.Long ? "Total Results: " : "totalResults: ") + r.totalResults);
        log.Log((form == HeaderForm.Long ? "Items Per Page: " : "itemsPerPage: ") + r.itemsPerPage);
        if (form != HeaderForm.ShortNoIndex) log.Log("Start Index: " + r.startIndex);
    }

    public static void Person(DiagnosticLogger log, Person p)
    {
        log.Log("ユーザーID: " + p.id);
        log.Log("ニックネーム: " + p.nickname);
        log.Log("自己紹介: " + p.aboutMe);
    }

    public static void UserText(DiagnosticLogger log, UserText t)
    {
        log.Log("ユーザー入力文ID: " + t.textId);
        log.Log("ゲームID: " + t.appId);
        log.Log("入力したユーザーのID: " + t.authorId);
        log.Log("実行中ゲームの所有者ID: " + t.ownerId);
        log.Log("テキスト内容: " + t.data);
        log.Log("状態: " + t.status);
    }

    public static void Ignore(DiagnosticLogger log, Ignorelist e)
    {
        log.Log("禁止リスト所持者ユーザーのID: " + e.id);
        log.Log("禁止リスト対象者ユーザーのID: " + e.ignorelistId);
    }

    public static void Thumbnail(DiagnosticLogger log, Thumbnail t)
    {
        log.Log("ユーザーのID: " + t.id);
        log.Log("ユーザーのプロフィール画像URL: " + t.url);
    }

    public static void YesNo(DiagnosticLogger log, RestApiResult<bool> r) =>
        log.Log("結果: 含まれて" + (r.GetFirstEntry() ? "いる" : "いない"));

    public static string Age(Person p) => p.age == "" ? "年齢: 非公開" : "年齢: " + p.age;

    public static string Birthday(Person p) => p.birthday is { Ticks: 0 } ? "誕生日: 非公開" : "誕生日: " + p.birthday;

    public static void Each<T>(RestApiResult<T> r, Action<T> lines)
    {
        foreach (var e in r.GetEntry() ?? []) lines(e);
    }
}
