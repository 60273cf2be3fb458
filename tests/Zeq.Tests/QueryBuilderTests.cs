using Zeq.Quarn;

namespace Zeq.Tests;

public class QueryBuilderTests
{
    static string Query(QueryParameterBuilder b) => QueryParameterBuilder.ToQueryString(b.Build());

    [Fact]
    public void Fields_are_added_in_place_and_joined()
    {
        var b = new PeopleQueryParameterBuilder();
        b.fields.Add(Person.Fields.Id);
        b.fields.Add(Person.Fields.Nickname);
        Assert.Equal("fields=id%2Cnickname", Query(b));
        Assert.Equal("id,nickname", b.Build().Single().Value);
    }

    [Fact]
    public void A_count_set_to_nothing_leaves_no_pair_and_order_is_first_storage()
    {
        var b = new PeopleQueryParameterBuilder { count = 5, startIndex = 2 };
        b.count = null;
        b.hasApp = true;
        b.startIndex = 3;
        Assert.Null(b.count);
        Assert.Equal("startIndex=3&filterBy=hasApp&filterOp=equals&filterValue=true", Query(b));
        Assert.True(b.hasApp);
        b.hasApp = false;
        Assert.False(b.hasApp);
        b.hasApp = null;
        Assert.Null(b.hasApp);
        Assert.Equal("startIndex=3", Query(b));
    }

    [Theory]
    [InlineData(Thumbnail.Size.Small, "size=small")]
    [InlineData(Thumbnail.Size.Huge, "size=huge")]
    public void Thumbnail_size_and_vga(Thumbnail.Size size, string expected)
    {
        var b = new ThumbnailQueryParameterBuilder { size = size, adjustVga = true };
        Assert.Equal(expected + "&adjust_vga=on", Query(b));
        Assert.Equal(size, b.size);
        b.adjustVga = false;
        b.size = null;
        Assert.Equal("", Query(b));
        Assert.Null(b.size);
        Assert.Throws<ArgumentOutOfRangeException>("value", () => b.size = (Thumbnail.Size)9);
    }

    [Fact]
    public void Single_entry_converts_to_a_list_of_one()
    {
        var simplex = new RestApiSimplexResult<Person> { statusCode = 200, totalResults = 1, entry = null! };
        var list = (RestApiResult<Person>)simplex;
        Assert.Single(list.GetEntry()!);
        Assert.Null(list.GetFirstEntry());
        Assert.Equal(1, list.totalResults);
        Assert.Equal(["1"], new RestApiResult<Person> { entry = [new Person { id = "1" }] }.Convert(p => p.id).GetEntry()!);
    }
}
