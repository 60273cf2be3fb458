using Reactive.Diagnostics;
using Tessil.Quarn;

/// <summary>
/// The line groups the Tessil test screen prints for a result, one log entry each. Values print in the current
/// culture (dates in its general form, flags "True" or "False"); an absent value prints nothing after its label.
/// </summary>
static class TessilResultLines
{
    public static void Header<T>(DiagnosticLogger log, RestApiResult<T> r)
    {
        log.Log("Http Status Code: " + r.statusCode);
        log.Log("Total Results: " + r.totalResults);
        log.Log("Items Per Page: " + r.itemsPerPage);
        log.Log("Start Index: " + r.startIndex);
    }

    public static void Profile(DiagnosticLogger log, Person p)
    {
        log.Log("id: " + p.id);
        log.Log("nickname: " + p.nickname);
        log.Log("displayName: " + p.displayName);
        log.Log("profileUrl: " + p.profileUrl);
        log.Log("thumbnailUrl: " + p.thumbnailUrl);
        log.Log("thumbnailUrlSmall: " + p.thumbnailUrlSmall);
        log.Log("thumbnailUrlLarge: " + p.thumbnailUrlLarge);
        log.Log("thumbnailUrlHuge: " + p.thumbnailUrlHuge);
        log.Log("aboutMe: " + p.aboutMe);
        log.Log("birthday: " + p.birthday);
        log.Log("gender: " + p.gender);
        log.Log("age: " + p.age);
        log.Log("addresses - country: " + p.addresses?.country);
        log.Log("hasApp: " + p.hasApp);
        log.Log("userType: " + p.userType);
        log.Log("grade: " + p.grade);
    }

    public static void UserText(DiagnosticLogger log, UserText t)
    {
        log.Log("textId: " + t.textId);
        log.Log("appId: " + t.appId);
        log.Log("authorId: " + t.authorId);
        log.Log("ownerId: " + t.ownerId);
        log.Log("data: " + t.data);
        log.Log("status: " + t.status);
        log.Log("ctime: " + t.ctime);
        log.Log("mtime: " + t.mtime);
    }

    public static void Payment(DiagnosticLogger log, Payment p)
    {
        log.Log("paymentId: " + p.paymentId);
        log.Log("appId: " + p.appId);
        log.Log("userId: " + p.userId);
        log.Log("status: " + p.status);
        log.Log("callbackUrl: " + p.callbackUrl);
        log.Log("finishPageUrl: " + p.finishPageUrl);
        log.Log("transactionUrl: " + p.transactionUrl);
        log.Log("message: " + p.message);
        log.Log("orderedTime: " + p.orderedTime);
        log.Log("executedTime: " + p.executedTime);
        foreach (var item in p.paymentItems ?? [])
        {
            log.Log("\titemId: " + item.itemId);
            log.Log("\titemName: " + item.itemName);
            log.Log("\tunitPrice: " + item.unitPrice);
            log.Log("\tquantity: " + item.quantity);
            log.Log("\timageUrl: " + item.imageUrl);
            log.Log("\tdescription: " + item.description);
        }
    }

    public static void Config(DiagnosticLogger log, ConfigGetResult c)
    {
        log.Log("code: " + c.code);
        log.Log("is_adult: " + c.result.is_adult);
        log.Log("maintenance - is_maintenance: " + c.result.maintenance.is_maintenance);
        log.Log("maintenance - message: " + c.result.maintenance.message);
        log.Log("version - code: " + c.result.version.code);
        log.Log("version - description: " + c.result.version.description);
        log.Log("version - is_force_update: " + c.result.version.is_force_update);
        log.Log("version - update_url: " + c.result.version.update_url);
    }
}
