/// <summary>The recycling lists' step of the client's teardown: their script callbacks go after the tweeners' and
/// the draw reveals'.</summary>
internal static class ListTeardown
{
    public const string MultiRowLists = "multi-row lists";

    internal static void Register() =>
        ClientTeardown.Register(MultiRowLists, MultiRowWrapContent.ClearAll, after: EffectsTeardown.Reveals);
}
