using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Zappolo.Server
{
    /// <summary>"GET /isgdpr": whether the regulation applies to the asking device, by the country of its address.</summary>
    public sealed class GdprApi
    {
        readonly AddressRangeTable table;

        public GdprApi(AddressRangeTable table) { this.table = table; }

        public void Map(IEndpointRouteBuilder app)
        {
            // The client's address is the connection's, or, behind a trusted proxy, the one it forwarded
            // (the forwarded-headers step has already put it there).
            app.MapGet("/isgdpr", ServerApp.Guarded(ctx =>
            {
                string country = table.CountryOf(ctx.Connection.RemoteIpAddress);
                return ctx.Response.WriteAsJsonAsync(new { isgdpr = GdprCountries.AppliesTo(country) });
            }));
        }
    }
}
