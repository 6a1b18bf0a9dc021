/*
 * Registers two transformers, which run when a document is generated and not when Configure is
 * called. One fills in the document as a whole: server address, title and the bearer scheme. The
 * other works call by call from the endpoint's metadata and adds a request body, the request key
 * header and the token requirement, each independently of the other two.
 */
using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.OpenApi;
using Microsoft.OpenApi;
using SeaSweep.Server.Api;

namespace SeaSweep.Server.Operations;

/// <summary>
/// Completes the generated OpenAPI document: each call's body fields (JSON strings in the body, GET
/// included) from its <see cref="FieldsMetadata"/>, and the bearer token on the calls that need one.
/// </summary>
internal static class OpenApiDocs
{
    /// <summary>
    /// The placeholder is filled from the document's name, so DocumentName "v1" is served at
    /// /openapi/v1.json.
    /// </summary>
    public const string DocumentPath = "/openapi/{documentName}.json";
    public const string DocumentName = "v1";
    public const string ReferencePath = "/scalar";
    /// <summary>
    /// The key the scheme is stored under and the name the calls refer to it by; the two must stay
    /// equal or the reference points at nothing.
    /// </summary>
    private const string Bearer = "bearer";

    public static void Configure(OpenApiOptions o)
    {
        o.AddDocumentTransformer((doc, context, _) =>
        {
            // The address players reach (PublicBaseUrl, else the listening address), never the Host header of the request for the document.
            string address = context.ApplicationServices.GetRequiredService<Core.PublicAddress>().BaseUrl;
            // With no address configured and the server not yet listening, BaseUrl is empty; the
            // list is then left empty too, instead of naming a server with an empty URL.
            doc.Servers = address.Length > 0 ? [new OpenApiServer { Url = address }] : [];
            doc.Info = new OpenApiInfo
            {
                Title = "SeaSweep game server",
                Version = "1",
                Description = "Every request field travels as a JSON string in one JSON object in the body, for GET too; "
                              + "every answer is a JSON object whose integer member status is 200 when the server did what was asked.",
            };
            // Created only when absent, so components already generated for the document are kept.
            doc.Components ??= new OpenApiComponents();
            doc.Components.SecuritySchemes ??= new Dictionary<string, IOpenApiSecurityScheme>();
            doc.Components.SecuritySchemes[Bearer] = new OpenApiSecurityScheme
            {
                Type = SecuritySchemeType.Http,
                Scheme = "bearer",
                BearerFormat = "JWT",
                Description = "The access token of GET /google/login, the Kakao page or GET /jwt.",
            };
            return Task.CompletedTask;
        });
        o.AddOperationTransformer((operation, context, _) =>
        {
            var metadata = context.Description.ActionDescriptor.EndpointMetadata;
            // When several FieldsMetadata are attached, the last one wins. With none, or with an
            // empty field list, the call gets no body description here.
            if (metadata.OfType<FieldsMetadata>().LastOrDefault() is { Fields.Count: > 0 } fields)
            {
                var schema = new OpenApiSchema
                {
                    Type = JsonSchemaType.Object,
                    Properties = new Dictionary<string, IOpenApiSchema>(),
                    Required = new HashSet<string>(),
                };
                foreach (var f in fields.Fields)
                {
                    // Set through the indexer, so a repeated name replaces the earlier entry
                    // instead of throwing. The patterns describe the form only: Code matches "" or
                    // four digits such as "0412", and Day matches "2024-13-99" although no such
                    // day exists. Other kinds get no pattern.
                    schema.Properties[f.Name] = new OpenApiSchema
                    {
                        Type = JsonSchemaType.String,
                        Description = f.Description,
                        Pattern = f.Kind switch
                        {
                            FieldKind.Integer => "^-?[0-9]+$",
                            FieldKind.Flag => "^[01]$",
                            FieldKind.Code => "^([0-9]{4})?$",
                            FieldKind.Day => "^[0-9]{4}-[0-9]{2}-[0-9]{2}$",
                            _ => null,
                        },
                    };
                    if (f.Required) schema.Required.Add(f.Name);
                }
                // The body is mandatory as soon as one field is; a call with only optional fields
                // may be sent without one.
                operation.RequestBody = new OpenApiRequestBody
                {
                    Required = schema.Required.Count > 0,
                    Description = "The fields as one JSON object of strings; no body when there are none.",
                    Content = new Dictionary<string, OpenApiMediaType> { ["application/json"] = new() { Schema = schema } },
                };
            }
            if (metadata.OfType<AcceptsRequestKey>().Any())
            {
                operation.Parameters ??= [];
                // The doubled braces are literal ones in an interpolated string, so with MaxLength
                // 64 the pattern reads ^[A-Za-z0-9_-]{1,64}$. It restates
                // RequestKeys.IsWellFormed; a change to the characters allowed there must be made
                // here and in the description as well.
                operation.Parameters.Add(new OpenApiParameter
                {
                    Name = Core.RequestKeys.Header,
                    In = ParameterLocation.Header,
                    Required = false,
                    Description = $"1 to {Core.RequestKeys.MaxLength} characters of A-Z, a-z, 0-9, _ and -, made once per report and sent again "
                                  + "with its retries: the write is applied once per player and key, and a repeat gets the first answer "
                                  + $"again with the header {Core.RequestKeys.ReplayedHeader}: true. A malformed key is HTTP 400.",
                    Schema = new OpenApiSchema { Type = JsonSchemaType.String, Pattern = $"^[A-Za-z0-9_-]{{1,{Core.RequestKeys.MaxLength}}}$" },
                });
            }
            // Matches whatever authorization data the endpoint carries, from an attribute or from
            // its route mapping; calls without it are documented as needing no token.
            if (metadata.OfType<IAuthorizeData>().Any())
            {
                operation.Security ??= [];
                // The reference is resolved by name within context.Document. The empty list means
                // that no scopes are asked for.
                operation.Security.Add(new OpenApiSecurityRequirement { [new OpenApiSecuritySchemeReference(Bearer, context.Document)] = [] });
            }
            return Task.CompletedTask;
        });
    }
}
