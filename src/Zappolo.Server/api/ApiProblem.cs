using System.Text.Json;
using System.Threading.Tasks;
using Microsoft.AspNetCore.Http;

namespace Zappolo.Server
{
    /// <summary>The answer to a request that cannot be served: a status and a short text, as problem JSON.</summary>
    public static class ApiProblem
    {
        public static Task Write(HttpContext ctx, int status, string detail)
        {
            ctx.Response.StatusCode = status;
            ctx.Response.ContentType = "application/problem+json";
            return ctx.Response.WriteAsync(JsonSerializer.Serialize(new { status, detail }));
        }
    }
}
